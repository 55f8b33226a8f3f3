using BuildingActs.LibraryGenerator.Pdf;
using PdfSharp.Drawing;
using PdfSharp.Pdf;

namespace BuildingActs.Tests.FullText;

/// <summary>Small PDFs whose pages hold exactly the given lines, in a font with every Polish letter.</summary>
internal static class FixturePdfs
{
    public static byte[] Pages(params string[][] pages)
    {
        EmbeddedFonts.Install();
        using var document = new PdfDocument();
        var font = new XFont(EmbeddedFonts.Family, 11, XFontStyleEx.Regular, new XPdfFontOptions(PdfFontEncoding.Unicode));
        foreach (var lines in pages)
        {
            var page = document.AddPage();
            using var gfx = XGraphics.FromPdfPage(page);
            double y = 72;
            foreach (var line in lines)
            {
                gfx.DrawString(line, font, XBrushes.Black, new XPoint(72, y));
                y += 18;
            }
        }
        using var stream = new MemoryStream();
        document.Save(stream);
        return stream.ToArray();
    }

    /// <summary>A one-page act of one line per argument.</summary>
    public static byte[] Page(params string[] lines) => Pages(lines);
}
