using SkiaSharp;

namespace BuildingActs.IconGenerator;

/// <summary>
/// Draws the program's icon, a page with a folded corner and a building on it in the theme's primary
/// colour, as PNGs at the sizes desktops ask for. The files are committed; run again after a change:
/// dotnet run --project tools/IconGenerator [-- DIR]
/// </summary>
public static class Program
{
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    private static readonly SKColor Primary = new(0x1F, 0x3A, 0x5F);
    private static readonly SKColor PrimaryLight = new(0xE3, 0xEA, 0xF3);

    public static int Main(string[] args)
    {
        string dir = args.Length > 0 ? args[0] : Path.Combine(RepoRoot(), "src", "BuildingActs", "Icons");
        Directory.CreateDirectory(dir);
        foreach (int size in Sizes)
        {
            using var bitmap = Draw(size);
            using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            string path = Path.Combine(dir, $"buildingacts-{size}.png");
            using (var file = File.Create(path)) png.SaveTo(file);
            Console.WriteLine(path);
        }
        return 0;
    }

    /// <summary>The emblem on a 256-unit grid, scaled to the size; small sizes drop the windows, which would blur.</summary>
    public static SKBitmap Draw(int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / 256f);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };

        // The page: a tall sheet with its top right corner folded down.
        const float left = 36, top = 12, right = 220, bottom = 244, fold = 56, radius = 14;
        using (var page = new SKPath())
        {
            page.MoveTo(left + radius, top);
            page.LineTo(right - fold, top);
            page.LineTo(right, top + fold);
            page.LineTo(right, bottom - radius);
            page.ArcTo(new SKRect(right - 2 * radius, bottom - 2 * radius, right, bottom), 0, 90, false);
            page.LineTo(left + radius, bottom);
            page.ArcTo(new SKRect(left, bottom - 2 * radius, left + 2 * radius, bottom), 90, 90, false);
            page.LineTo(left, top + radius);
            page.ArcTo(new SKRect(left, top, left + 2 * radius, top + 2 * radius), 180, 90, false);
            page.Close();
            fill.Color = Primary;
            canvas.DrawPath(page, fill);
        }
        using (var corner = new SKPath())
        {
            corner.MoveTo(right - fold, top);
            corner.LineTo(right - fold, top + fold - 8);
            corner.QuadTo(right - fold, top + fold, right - fold + 8, top + fold);
            corner.LineTo(right, top + fold);
            corner.Close();
            fill.Color = PrimaryLight;
            canvas.DrawPath(corner, fill);
        }

        // The building: a gabled roof over a body with a door, in the page's light colour.
        fill.Color = PrimaryLight;
        using (var roof = new SKPath())
        {
            roof.MoveTo(128, 86);
            roof.LineTo(194, 140);
            roof.LineTo(62, 140);
            roof.Close();
            canvas.DrawPath(roof, fill);
        }
        canvas.DrawRect(new SKRect(78, 136, 178, 212), fill);
        fill.Color = Primary;
        canvas.DrawRect(new SKRect(116, 170, 140, 212), fill);
        if (size >= 48)
        {
            canvas.DrawRect(new SKRect(90, 150, 108, 168), fill);
            canvas.DrawRect(new SKRect(148, 150, 166, 168), fill);
        }
        canvas.Flush();
        return bitmap;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BuildingActs.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("BuildingActs.slnx not found above " + AppContext.BaseDirectory);
    }
}
