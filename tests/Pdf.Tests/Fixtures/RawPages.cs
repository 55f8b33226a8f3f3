using System.Runtime.InteropServices;
using BuildingActs.Pdf.Native;
using BuildingActs.Pdf.Threading;

namespace BuildingActs.Pdf.Tests.Fixtures;

/// <summary>PDFium's pages of a document, straight from the library on its owner thread, for
/// tests that compare the page text with what PDFium gives.</summary>
internal static class RawPages
{
    public static Task ForEach(byte[] bytes, Action<int, IntPtr, IntPtr> visit) =>
        PdfiumThread.Shared.Post(() => Visit(bytes, visit), WorkPriority.Control);

    private static unsafe bool Visit(byte[] bytes, Action<int, IntPtr, IntPtr> visit)
    {
        var pin = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        IntPtr document = Pdfium.FPDF_LoadMemDocument64((void*)pin.AddrOfPinnedObject(), (nuint)bytes.Length, null);
        try
        {
            if (document == IntPtr.Zero)
                throw new InvalidOperationException("PDFium cannot open the document.");
            int count = Pdfium.FPDF_GetPageCount(document);
            for (int i = 0; i < count; i++)
            {
                IntPtr page = Pdfium.FPDF_LoadPage(document, i);
                IntPtr textPage = Pdfium.FPDFText_LoadPage(page);
                try { visit(i, page, textPage); }
                finally
                {
                    Pdfium.FPDFText_ClosePage(textPage);
                    Pdfium.FPDF_ClosePage(page);
                }
            }
            return true;
        }
        finally
        {
            if (document != IntPtr.Zero) Pdfium.FPDF_CloseDocument(document);
            pin.Free();
        }
    }
}
