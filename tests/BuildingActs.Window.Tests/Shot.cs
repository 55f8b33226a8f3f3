using BuildingActs.Engine;
using RColor = Raylib_cs.Color;

namespace BuildingActs.Window.Tests;

/// <summary>A saved frame's pixels, addressed in engine coordinates (origin bottom-left, y up).</summary>
internal sealed class Shot
{
    private readonly RColor[] _pixels;

    private unsafe Shot(string path)
    {
        Assert.True(File.Exists(path), $"No screenshot at {path}.");
        var image = Raylib_cs.Raylib.LoadImage(path);
        Assert.True(Raylib_cs.Raylib.IsImageValid(image), $"{path} is not a readable PNG.");
        Width = image.Width;
        Height = image.Height;
        var colors = Raylib_cs.Raylib.LoadImageColors(image);
        _pixels = new ReadOnlySpan<RColor>(colors, Width * Height).ToArray();
        Raylib_cs.Raylib.UnloadImageColors(colors);
        Raylib_cs.Raylib.UnloadImage(image);
    }

    public int Width { get; }
    public int Height { get; }

    public static Shot Load(string path) => new(path);

    public RColor At(int x, int y) => _pixels[(Height - 1 - y) * Width + x];

    public RColor At(System.Numerics.Vector2 p) => At((int)p.X, (int)p.Y);

    public static bool Near(RColor seen, Color expected, int tolerance = 24) =>
        Math.Abs(seen.R - expected.R * 255) <= tolerance && Math.Abs(seen.G - expected.G * 255) <= tolerance
        && Math.Abs(seen.B - expected.B * 255) <= tolerance;

    public static bool IsDark(RColor c) => c.R + c.G + c.B < 3 * 110;

    /// <summary>Bounds (inclusive) of the dark pixels inside a rectangle, or null when there are none.</summary>
    public Rect? Ink(Rect area)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        int xFrom = Math.Max(0, (int)area.XMin), xTo = Math.Min(Width, (int)area.XMax);
        int yFrom = Math.Max(0, (int)area.YMin), yTo = Math.Min(Height, (int)area.YMax);
        for (int y = yFrom; y < yTo; y++)
            for (int x = xFrom; x < xTo; x++)
            {
                if (!IsDark(At(x, y))) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        return x0 == int.MaxValue ? null : new Rect(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }

    /// <summary>The share of pixels in a rectangle that show a colour.</summary>
    public double Share(Rect area, Color color, int tolerance = 24)
    {
        int hits = 0, all = 0;
        for (int y = Math.Max(0, (int)area.YMin); y < Math.Min(Height, (int)area.YMax); y++)
            for (int x = Math.Max(0, (int)area.XMin); x < Math.Min(Width, (int)area.XMax); x++)
            {
                all++;
                if (Near(At(x, y), color, tolerance)) hits++;
            }
        return all == 0 ? 0 : hits / (double)all;
    }

    public static string Describe(RColor c) => $"({c.R}, {c.G}, {c.B})";
}
