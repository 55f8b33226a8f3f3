using System.Runtime.InteropServices;
using BuildingActs.Pdf.Native;

namespace BuildingActs.Pdf;

/// <summary>PDFium's own find on a text page. Slow when cold; kept as the reference the managed
/// matcher is checked against. Owner thread only.</summary>
internal static unsafe class NativeFind
{
    public static void FindAll(IntPtr textPage, int pageIndex, string query, PdfFindFlags flags, List<PdfSearchHit> into)
    {
        if (TextMatcher.HangsPdfium(query, flags))
            throw new NotSupportedException($"PDFium's find never returns for \"{query}\" with {flags}.");
        if (textPage == IntPtr.Zero || query.Length == 0)
            return;
        IntPtr search;
        fixed (char* what = query) // a C# string is NUL-terminated, as FPDF_WIDESTRING must be
            search = Pdfium.FPDFText_FindStart(textPage, what, new CULong((uint)flags), 0);
        if (search == IntPtr.Zero)
            return;
        try
        {
            while (Pdfium.FPDFText_FindNext(search) != 0)
                into.Add(new PdfSearchHit(pageIndex, Pdfium.FPDFText_GetSchResultIndex(search), Pdfium.FPDFText_GetSchCount(search)));
        }
        finally
        {
            Pdfium.FPDFText_FindClose(search);
        }
    }
}
