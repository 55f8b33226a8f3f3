using System.Runtime.InteropServices;

namespace BuildingActs.Pdf.Native;

// Library, document, page and bitmap functions (fpdfview.h). Every call must be made on the
// owner thread: PDFium keeps global state and is not thread-safe.
internal static unsafe partial class Pdfium
{
    internal const string Library = "pdfium";

    [LibraryImport(Library)]
    internal static partial void FPDF_InitLibraryWithConfig(LibraryConfig* config);

    [LibraryImport(Library)]
    internal static partial void FPDF_DestroyLibrary();

    [LibraryImport(Library)]
    internal static partial CULong FPDF_GetLastError();

    [LibraryImport(Library)]
    internal static partial IntPtr FPDF_LoadMemDocument64(void* data, nuint size, byte* password);

    [LibraryImport(Library)]
    internal static partial void FPDF_CloseDocument(IntPtr document);

    [LibraryImport(Library)]
    internal static partial int FPDF_GetPageCount(IntPtr document);

    [LibraryImport(Library)]
    internal static partial int FPDF_GetPageSizeByIndexF(IntPtr document, int pageIndex, SizeF* size);

    [LibraryImport(Library)]
    internal static partial IntPtr FPDF_LoadPage(IntPtr document, int pageIndex);

    [LibraryImport(Library)]
    internal static partial void FPDF_ClosePage(IntPtr page);

    // The page's visible box (crop box clipped to media box) in user space.
    [LibraryImport(Library)]
    internal static partial int FPDF_GetPageBoundingBox(IntPtr page, RectF* rect);

    [LibraryImport(Library)]
    internal static partial IntPtr FPDFBitmap_CreateEx(int width, int height, int format, void* firstScan, int stride);

    [LibraryImport(Library)]
    internal static partial int FPDFBitmap_FillRect(IntPtr bitmap, int left, int top, int width, int height, uint color);

    [LibraryImport(Library)]
    internal static partial void* FPDFBitmap_GetBuffer(IntPtr bitmap);

    [LibraryImport(Library)]
    internal static partial int FPDFBitmap_GetStride(IntPtr bitmap);

    [LibraryImport(Library)]
    internal static partial void FPDFBitmap_Destroy(IntPtr bitmap);

    [LibraryImport(Library)]
    internal static partial void FPDF_RenderPageBitmap(
        IntPtr bitmap, IntPtr page, int startX, int startY, int sizeX, int sizeY, int rotate, int flags);
}
