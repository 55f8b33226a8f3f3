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

    /// <summary>A one-page act of one line whose words are each drawn on their own, 0.13 em apart
    /// with no space between, as some producers set a tight line: PDFium's text runs them together.</summary>
    public static byte[] WordsApart(params string[] words)
    {
        EmbeddedFonts.Install();
        using var document = new PdfDocument();
        var font = new XFont(EmbeddedFonts.Family, 11, XFontStyleEx.Regular, new XPdfFontOptions(PdfFontEncoding.Unicode));
        var page = document.AddPage();
        using (var gfx = XGraphics.FromPdfPage(page))
        {
            double x = 72;
            foreach (var word in words)
            {
                gfx.DrawString(word, font, XBrushes.Black, new XPoint(x, 72));
                x += gfx.MeasureString(word, font).Width + 0.13 * font.Size;
            }
        }
        using var stream = new MemoryStream();
        document.Save(stream);
        return stream.ToArray();
    }

    /// <summary>A one-page act of one line per argument.</summary>
    public static byte[] Page(params string[] lines) => Pages(lines);

    /// <summary>A library folder: a catalogue of one category listing the acts, and their PDFs.</summary>
    public static string Library(params (string Path, string Title, byte[] Bytes)[] acts)
    {
        var folder = Directory.CreateTempSubdirectory("fulltext-library-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "dokumenty"));
        var entries = new System.Text.StringBuilder();
        foreach (var (path, title, bytes) in acts)
        {
            File.WriteAllBytes(Path.Combine(folder, path), bytes);
            entries.Append($"    <plik sciezka=\"{path}\" tytul=\"{System.Security.SecurityElement.Escape(title)}\"/>\n");
        }
        File.WriteAllText(Path.Combine(folder, "dokumenty.xml"),
            $"<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<root>\n  <katalog nazwa=\"architektoniczna\" zdjecie=\"a.jpg\">\n{entries}  </katalog>\n</root>\n");
        return folder;
    }
}
