using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>
/// Colours forced on a page's render, for reading at night: the paper, and one ink for text and
/// line art. Pictures (image objects) keep their own colours, so photographs and scanned plans
/// are not turned into negatives.
/// </summary>
public readonly record struct PageColours(Color Paper, Color Ink)
{
    /// <summary>0xAARRGGBB, as PDFium takes colours.</summary>
    internal static uint Argb(Color c) =>
        (Channel(c.A) << 24) | (Channel(c.R) << 16) | (Channel(c.G) << 8) | Channel(c.B);

    /// <summary>The paper as a fill of a bitmap that receives RGBA bytes: red and blue trade places.</summary>
    internal uint PaperFill => (Channel(Paper.A) << 24) | (Channel(Paper.B) << 16) | (Channel(Paper.G) << 8) | Channel(Paper.R);

    private static uint Channel(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
