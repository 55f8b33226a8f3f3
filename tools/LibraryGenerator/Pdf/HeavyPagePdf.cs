using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace BuildingActs.LibraryGenerator.Pdf;

/// <summary>
/// A document whose first pages are drawings of a great many small paths, as the plans annexed to
/// acts are: each takes PDFium seconds to render, far longer than to parse. The pages after them
/// are blank A4 sheets with one filled box, quick to render. Written by hand, the content deflated, so even
/// a million paths make a file of a few megabytes.
/// </summary>
public static class HeavyPagePdf
{
    public const double Width = 595, Height = 842;

    public static byte[] Write(int paths, int lightPages = 1, int heavyPages = 1)
    {
        var objects = new List<byte[]>();
        int pageCount = heavyPages + lightPages;
        byte[] drawing = Drawing(paths);
        // 1: catalog, 2: pages, then a page and its content for each page.
        objects.Add(Ascii("<< /Type /Catalog /Pages 2 0 R >>"));
        var kids = new StringBuilder();
        for (int i = 0; i < pageCount; i++) kids.Append(CultureInfo.InvariantCulture, $"{3 + 2 * i} 0 R ");
        objects.Add(Ascii($"<< /Type /Pages /Kids [{kids}] /Count {pageCount} >>"));
        for (int i = 0; i < pageCount; i++)
        {
            objects.Add(Ascii($"<< /Type /Page /Parent 2 0 R /MediaBox [0 0 {Width} {Height}] /Contents {4 + 2 * i} 0 R /Resources << >> >>"));
            objects.Add(Stream(i < heavyPages ? drawing : Ascii("0 0.5 0 rg 100 600 200 100 re f\n")));
        }
        return Assemble(objects);
    }

    /// <summary>Short stroked segments in a grid, each its own path with its own colour, so
    /// nothing can be merged and every one is drawn.</summary>
    private static byte[] Drawing(int paths)
    {
        var content = new StringBuilder(paths * 40);
        content.Append("0.5 w\n");
        int columns = (int)Math.Ceiling(Math.Sqrt(paths * Width / Height));
        double step = Width / columns;
        for (int i = 0; i < paths; i++)
        {
            double x = (i % columns) * step, y = Height - (i / columns + 1) * step;
            content.Append(CultureInfo.InvariantCulture,
                $"{i % 7 / 7.0:0.##} {i % 5 / 5.0:0.##} {i % 3 / 3.0:0.##} RG {x:0.##} {y:0.##} m {x + 30 * step:0.##} {y + 30 * step:0.##} l {x + 15 * step:0.##} {y - 20 * step:0.##} l S\n");
        }
        return Ascii(content.ToString());
    }

    private static byte[] Stream(byte[] content)
    {
        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) zlib.Write(content);
        var head = Ascii($"<< /Length {packed.Length} /Filter /FlateDecode >>\nstream\n");
        return [.. head, .. packed.ToArray(), .. Ascii("\nendstream")];
    }

    private static byte[] Assemble(List<byte[]> objects)
    {
        using var file = new MemoryStream();
        file.Write(Ascii("%PDF-1.7\n%\u00E2\u00E3\n"));
        var offsets = new long[objects.Count];
        for (int i = 0; i < objects.Count; i++)
        {
            offsets[i] = file.Position;
            file.Write(Ascii($"{i + 1} 0 obj\n"));
            file.Write(objects[i]);
            file.Write(Ascii("\nendobj\n"));
        }
        long xref = file.Position;
        var table = new StringBuilder();
        table.Append(CultureInfo.InvariantCulture, $"xref\n0 {objects.Count + 1}\n0000000000 65535 f \n");
        foreach (long offset in offsets) table.Append(CultureInfo.InvariantCulture, $"{offset:D10} 00000 n \n");
        table.Append(CultureInfo.InvariantCulture, $"trailer\n<< /Size {objects.Count + 1} /Root 1 0 R >>\nstartxref\n{xref}\n%%EOF\n");
        file.Write(Ascii(table.ToString()));
        return file.ToArray();
    }

    private static byte[] Ascii(string text) => Encoding.Latin1.GetBytes(text);
}
