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

    private static readonly Lazy<byte[]> s_bytes = new(() => Build(Pages));
    private static readonly Lazy<byte[]> s_annex = new(() => Build(AnnexPages));

    public static byte[] Bytes => s_bytes.Value;
    public static byte[] WithAnnexSheet => s_annex.Value;

    private static byte[] Build((double Width, double Height)[] pages)
    {
        using var document = new PdfSharp.Pdf.PdfDocument();
        foreach (var (width, height) in pages)
        {
            var page = document.AddPage();
            page.Width = XUnit.FromPoint(width);
            page.Height = XUnit.FromPoint(height);
            using var gfx = XGraphics.FromPdfPage(page);
            gfx.DrawRectangle(XBrushes.SteelBlue, 40, 40, width - 80, 60);
        }
        using var stream = new MemoryStream();
        document.Save(stream);
        return stream.ToArray();
    }
}
