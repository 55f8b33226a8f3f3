using PdfSharp.Drawing;
using PdfSharp.Pdf;

namespace BuildingActs.Pdf.Tests.Viewer;

/// <summary>A document whose pages differ in size: A4 portrait, A4 landscape, A5, A4 portrait.</summary>
internal static class MixedSizes
{
    public static readonly (double Width, double Height)[] Pages = [(595, 842), (842, 595), (420, 595), (595, 842)];

    private static readonly Lazy<byte[]> s_bytes = new(() =>
    {
        using var document = new PdfSharp.Pdf.PdfDocument();
        foreach (var (width, height) in Pages)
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
    });

    public static byte[] Bytes => s_bytes.Value;
}
