using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace BuildingActs.Engine.Raylib.Tests;

/// <summary>A saved frame's pixels, addressed in engine coordinates (origin bottom-left, y up).</summary>
public sealed class Screenshot
{
    private readonly RColor[] _pixels;

    private unsafe Screenshot(string path)
    {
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

    public static Screenshot Load(string path) => new(path);

    /// <summary>The pixel whose bottom-left corner is at (x, y) in engine coordinates.</summary>
    public RColor At(int x, int y) => _pixels[(Height - 1 - y) * Width + x];

    public RColor At(Vector2 p) => At((int)p.X, (int)p.Y);

    public static bool Near(RColor a, Color expected, int tolerance = 40) =>
        Math.Abs(a.R - expected.R * 255) <= tolerance && Math.Abs(a.G - expected.G * 255) <= tolerance
        && Math.Abs(a.B - expected.B * 255) <= tolerance;

    public static bool IsDark(RColor c) => c.R + c.G + c.B < 3 * 110;

    /// <summary>Bounds (engine coordinates, inclusive) of the dark pixels inside a rectangle, or null when there are none.</summary>
    public (int XMin, int YMin, int XMax, int YMax)? Ink(Rect area)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (int y = Math.Max(0, (int)area.YMin); y < Math.Min(Height, (int)area.YMax); y++)
            for (int x = Math.Max(0, (int)area.XMin); x < Math.Min(Width, (int)area.XMax); x++)
            {
                if (!IsDark(At(x, y))) continue;
                x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
            }
        return x0 == int.MaxValue ? null : (x0, y0, x1, y1);
    }

    /// <summary>The dark pixels' bounds as a rectangle (exclusive of its far edges), or null when there are none.</summary>
    public Rect? InkRect(Rect area) =>
        Ink(area) is var (x0, y0, x1, y1) ? new Rect(x0, y0, x1 - x0 + 1, y1 - y0 + 1) : null;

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

    /// <summary>Each probe that does not show its colour, described; empty when all match.</summary>
    public List<string> Mismatches(IEnumerable<(string What, Vector2 At, Color Expected)> probes, int tolerance = 40)
    {
        var wrong = new List<string>();
        foreach (var (what, at, expected) in probes)
        {
            var seen = At((int)at.X, (int)at.Y);
            if (!Near(seen, expected, tolerance))
                wrong.Add($"{what} at ({at.X}, {at.Y}): expected {expected}, saw ({seen.R}, {seen.G}, {seen.B})");
        }
        return wrong;
    }
}
