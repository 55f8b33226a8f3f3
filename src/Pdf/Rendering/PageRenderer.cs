using BuildingActs.Pdf.Native;

namespace BuildingActs.Pdf;

/// <summary>Renders a loaded page into a pooled RGBA buffer. Owner thread only.</summary>
internal static unsafe class PageRenderer
{
    // Annotations on (stamps, links drawn as the author meant), LCD subpixel text off because the
    // image is scaled and composited by the viewer, and R/B swapped so BGRA becomes RGBA.
    private const int Flags = RenderFlags.Annotations | RenderFlags.ReverseByteOrder;
    private const uint OpaqueWhite = 0xFFFFFFFF;

    /// <summary>Renders <paramref name="region"/> of the page scaled to <paramref name="pageWidth"/>
    /// x <paramref name="pageHeight"/> pixels.</summary>
    public static PdfBitmap Render(IntPtr page, int pageWidth, int pageHeight, PixelRect region)
    {
        int stride = region.Width * 4;
        byte[] pixels = PdfBitmap.Pool.Rent(stride * region.Height);
        var result = new PdfBitmap(pixels, region.Width, region.Height, stride);
        try
        {
            fixed (byte* scan0 = pixels)
            {
                IntPtr bitmap = Pdfium.FPDFBitmap_CreateEx(region.Width, region.Height, BitmapFormat.Bgra, scan0, stride);
                if (bitmap == IntPtr.Zero)
                    throw new InvalidOperationException($"PDFium could not create a {region.Width}x{region.Height} bitmap.");
                try
                {
                    Pdfium.FPDFBitmap_FillRect(bitmap, 0, 0, region.Width, region.Height, OpaqueWhite);
                    Pdfium.FPDF_RenderPageBitmap(bitmap, page, -region.X, -region.Y, pageWidth, pageHeight, 0, Flags);
                }
                finally
                {
                    Pdfium.FPDFBitmap_Destroy(bitmap);
                }
            }
            return result;
        }
        catch
        {
            result.Release();
            throw;
        }
    }
}
