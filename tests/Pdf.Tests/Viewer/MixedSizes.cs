using PdfSharp.Drawing;
using PdfSharp.Pdf;

namespace BuildingActs.Pdf.Tests.Viewer;

/// <summary>Documents whose pages differ in size.</summary>
internal static class MixedSizes
{
    /// <summary>A4 portrait, A4 landscape, A5, A4 portrait.</summary>
    public static readonly (double Width, double Height)[] Pages = [(595, 842), (842, 595), (420, 595), (595, 842)];

    /// <summary>An act with an annex plan: A4 pages and one A0 sheet, the third page.</summary>
    public static readonly (double Width, double Height)[] AnnexPages = [(595, 842), (595, 842), (2384, 3370), (595, 842), (595, 842)];
    public const int AnnexSheet = 2;

    /// <summary>An act that opens on a landscape plan, its text on A4 portrait pages. The plan's
    /// lines keep PDFium busy on it for a few frames, as a real plan does, while the viewer asks
    /// for the pages after it.</summary>
    public static readonly (double Width, double Height)[] LandscapeFirstPages =
        [(842, 595), .. Enumerable.Repeat<(double, double)>((595, 842), 7)];

    private static readonly Lazy<byte[]> s_bytes = new(() => Build(Pages));
    private static readonly Lazy<byte[]> s_annex = new(() => Build(AnnexPages));
    private static readonly Lazy<byte[]> s_landscapeFirst = new(() => Build(LandscapeFirstPages, planLines: 4000));

    public static byte[] Bytes => s_bytes.Value;
    public static byte[] WithAnnexSheet => s_annex.Value;
    public static byte[] LandscapeFirst => s_landscapeFirst.Value;

    private static byte[] Build((double Width, double Height)[] pages, int planLines = 0)
    {
        using var document = new PdfSharp.Pdf.PdfDocument();
        document.Options.CompressContentStreams = true;
        foreach (var (width, height) in pages)
        {
            var page = document.AddPage();
            page.Width = XUnit.FromPoint(width);
            page.Height = XUnit.FromPoint(height);
            using var gfx = XGraphics.FromPdfPage(page);
            gfx.DrawRectangle(XBrushes.SteelBlue, 40, 40, width - 80, 60);
            for (int i = 0; i < planLines; i++)
            {
                double x = 40 + i * 7 % (width - 80), y = 120 + i * 13 % (height - 160);
                gfx.DrawLine(i % 2 == 0 ? XPens.Black : XPens.DarkRed, x, y, x + 25, y + 9);
            }
            planLines = 0;   // the plan is the first page only
        }
        using var stream = new MemoryStream();
        document.Save(stream);
        return stream.ToArray();
    }
}
