using System.Text;

namespace BuildingActs.Pdf.Tests.Fixtures;

/// <summary>
/// PDFs written by hand, for what PDFsharp will not write: glyphs with no Unicode value (a Type 3
/// font whose glyph names mean nothing, and no ToUnicode map), text set past the page's edge.
/// One A4 page per entry, drawn from a content stream; fonts /F1 (Helvetica, WinAnsi) and /F2
/// (a Type 3 font of filled boxes whose names mean nothing: PDFium gives code 0 no Unicode value)
/// and /F3 (Helvetica as a subset lacking the space, as TeX and Ghostscript embed fonts: widths for
/// '0' to 'z' only, plus a dotless i at code 128 and the spacing acute at 180).
/// </summary>
internal static class HandPdf
{
    public const float PageWidth = 595, PageHeight = 842;

    public static byte[] Build(params string[] pageContents)
    {
        var objects = new List<string>();
        int Add(string body)
        {
            objects.Add(body);
            return objects.Count;
        }

        int helvetica = Add("<< /Type /Font /Subtype /Type1 /BaseFont /Helvetica /Encoding /WinAnsiEncoding >>");
        const string box = "600 0 0 0 600 700 d1 0 0 600 700 re f";
        int glyph = Add(Stream(box));
        int type3 = Add("<< /Type /Font /Subtype /Type3 /FontBBox [0 0 600 700] /FontMatrix [0.001 0 0 0.001 0 0] " +
            $"/CharProcs << /g0 {glyph} 0 R >> /Encoding << /Type /Encoding /Differences [0 /g0] >> " +
            "/FirstChar 0 /LastChar 0 /Widths [600] >>");
        int subset = Add("<< /Type /Font /Subtype /Type1 /BaseFont /Helvetica /Encoding << /Type /Encoding " +
            "/BaseEncoding /WinAnsiEncoding /Differences [128 /dotlessi] >> " +
            $"/FirstChar 48 /LastChar 180 /Widths [{SubsetWidths()}] >>");
        int pagesId = objects.Count + 1 + 2 * pageContents.Length;   // written after the pages
        var kids = new List<int>();
        foreach (string content in pageContents)
        {
            int stream = Add(Stream(content));
            kids.Add(Add($"<< /Type /Page /Parent {pagesId} 0 R /MediaBox [0 0 {PageWidth} {PageHeight}] " +
                $"/Resources << /Font << /F1 {helvetica} 0 R /F2 {type3} 0 R /F3 {subset} 0 R >> >> /Contents {stream} 0 R >>"));
        }
        Add($"<< /Type /Pages /Count {kids.Count} /Kids [{string.Join(" ", kids.Select(k => $"{k} 0 R"))}] >>");
        int catalog = Add($"<< /Type /Catalog /Pages {pagesId} 0 R >>");

        var output = new StringBuilder("%PDF-1.4\n");
        var offsets = new List<int>();
        for (int i = 0; i < objects.Count; i++)
        {
            offsets.Add(Encoding.Latin1.GetByteCount(output.ToString()));
            output.Append($"{i + 1} 0 obj\n{objects[i]}\nendobj\n");
        }
        int xref = Encoding.Latin1.GetByteCount(output.ToString());
        output.Append($"xref\n0 {objects.Count + 1}\n0000000000 65535 f \n");
        foreach (int offset in offsets)
            output.Append($"{offset:D10} 00000 n \n");
        output.Append($"trailer\n<< /Size {objects.Count + 1} /Root {catalog} 0 R >>\nstartxref\n{xref}\n%%EOF\n");
        return Encoding.Latin1.GetBytes(output.ToString());
    }

    /// <summary>A line of Helvetica text at (x, y) points from the bottom-left, size 12.</summary>
    public static string Line(float x, float y, string text) =>
        $"BT /F1 12 Tf {x} {y} Td ({Escape(text)}) Tj ET\n";

    /// <summary>A line mixing Helvetica text and boxes without Unicode values: each '#' in
    /// <paramref name="text"/> is one such glyph.</summary>
    public static string LineWithUnmapped(float x, float y, string text)
    {
        var content = new StringBuilder($"BT {x} {y} Td ");
        foreach (string run in Runs(text))
        {
            content.Append(run[0] == '#'
                ? $"/F2 12 Tf <{string.Concat(Enumerable.Repeat("00", run.Length))}> Tj "
                : $"/F1 12 Tf ({Escape(run)}) Tj ");
        }
        return content.Append("ET\n").ToString();
    }

    private static IEnumerable<string> Runs(string text)
    {
        int start = 0;
        for (int i = 1; i <= text.Length; i++)
        {
            if (i == text.Length || (text[i] == '#') != (text[start] == '#'))
            {
                yield return text[start..i];
                start = i;
            }
        }
    }

    /// <summary>How far <paramref name="text"/> (digits and ASCII letters) advances in Helvetica.</summary>
    public static float Width(string text, float size) => text.Sum(c => s_widths[c - '0']) * size / 1000;

    // Helvetica's advance widths from '0' to 'z'.
    private static readonly int[] s_widths = [.. string.Join(" ",
        "556 556 556 556 556 556 556 556 556 556 278 278 584 584 584 556 1015",
        "667 667 722 722 667 611 778 722 278 500 667 556 833 722 778 667 778 722 667 611 722 667 944 667 667 611",
        "278 278 278 469 556 333",
        "556 556 500 556 556 278 556 556 222 222 500 222 833 556 556 556 556 333 500 278 556 500 722 500 500 500")
        .Split(' ').Select(int.Parse)];

    // Every code the subset lacks is 0 wide.
    private static string SubsetWidths()
    {
        var widths = new int[180 - 48 + 1];
        s_widths.CopyTo(widths, 0);
        widths[128 - 48] = 278;   // dotlessi
        widths[180 - 48] = 333;   // acute
        return string.Join(" ", widths);
    }

    private static string Stream(string content) =>
        $"<< /Length {Encoding.Latin1.GetByteCount(content)} >>\nstream\n{content}\nendstream";

    private static string Escape(string text) =>
        text.Replace("\\", "\\\\").Replace("(", "\\(").Replace(")", "\\)");
}
