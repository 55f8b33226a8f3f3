using SkiaSharp;

namespace BuildingActs.LibraryGenerator.Pictures;

/// <summary>Renders a speciality's pictogram as a 512 × 512 JPEG on its own calm background colour.</summary>
public static class PictureWriter
{
    public const int Size = 512;
    public const int Quality = 90;

    public static byte[] Write(Pictogram pictogram)
    {
        var info = new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        var background = Background(pictogram);
        canvas.Clear(background);
        Pictograms.Draw(canvas, pictogram, new Pens(background));
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Jpeg, Quality);
        return data.ToArray();
    }

    private static SKColor Background(Pictogram pictogram) => pictogram switch
    {
        Pictogram.Architecture => new SKColor(0x3B, 0x6E, 0x8F),
        Pictogram.Structure => new SKColor(0x8C, 0x5A, 0x3C),
        Pictogram.Sanitary => new SKColor(0x2E, 0x85, 0x8F),
        Pictogram.Electrical => new SKColor(0xB8, 0x86, 0x25),
        Pictogram.Road => new SKColor(0x5B, 0x67, 0x70),
        Pictogram.Bridge => new SKColor(0x4D, 0x7A, 0x5A),
        Pictogram.Railway => new SKColor(0x7A, 0x4E, 0x6E),
        Pictogram.Hydro => new SKColor(0x2F, 0x5D, 0x9E),
        Pictogram.Telecom => new SKColor(0x5E, 0x54, 0x8E),
        Pictogram.Demolition => new SKColor(0xA3, 0x55, 0x3A),
        _ => throw new ArgumentOutOfRangeException(nameof(pictogram)),
    };
}

/// <summary>The paints a pictogram is drawn with: white lines and fills, and a darker shade of the background.</summary>
public sealed class Pens(SKColor background)
{
    public SKPaint Line(float width = 14) => new()
    {
        Color = SKColors.White,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public SKPaint Fill() => new() { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>A darker shade of the background, for surfaces that sit behind the white drawing.</summary>
    public SKPaint Shade(float factor = 0.7f) => new()
    {
        Color = new SKColor((byte)(background.Red * factor), (byte)(background.Green * factor), (byte)(background.Blue * factor)),
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
    };

    /// <summary>A lighter tint of the background, for water and sky.</summary>
    public SKPaint Tint(float amount = 0.3f) => new()
    {
        Color = new SKColor(
            (byte)(background.Red + (255 - background.Red) * amount),
            (byte)(background.Green + (255 - background.Green) * amount),
            (byte)(background.Blue + (255 - background.Blue) * amount)),
        IsAntialias = true,
        Style = SKPaintStyle.Fill,
    };
}
