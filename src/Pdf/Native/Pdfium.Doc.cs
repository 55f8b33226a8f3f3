using System.Runtime.InteropServices;

namespace BuildingActs.Pdf.Native;

// Outline (bookmarks), destinations and actions (fpdf_doc.h).
internal static unsafe partial class Pdfium
{
    // A null bookmark asks for the first top-level entry.
    [LibraryImport(Library)]
    internal static partial IntPtr FPDFBookmark_GetFirstChild(IntPtr document, IntPtr bookmark);

    [LibraryImport(Library)]
    internal static partial IntPtr FPDFBookmark_GetNextSibling(IntPtr document, IntPtr bookmark);

    // Returns the title's size in bytes, UTF-16LE including the terminator.
    [LibraryImport(Library)]
    internal static partial CULong FPDFBookmark_GetTitle(IntPtr bookmark, void* buffer, CULong byteLength);

    [LibraryImport(Library)]
    internal static partial IntPtr FPDFBookmark_GetDest(IntPtr document, IntPtr bookmark);

    [LibraryImport(Library)]
    internal static partial IntPtr FPDFBookmark_GetAction(IntPtr bookmark);

    [LibraryImport(Library)]
    internal static partial CULong FPDFAction_GetType(IntPtr action);

    [LibraryImport(Library)]
    internal static partial IntPtr FPDFAction_GetDest(IntPtr document, IntPtr action);

    [LibraryImport(Library)]
    internal static partial int FPDFDest_GetDestPageIndex(IntPtr document, IntPtr dest);

    // The point a destination shows, in page space (points, y up from the page's bottom); each
    // coordinate only where its flag is set (an /XYZ destination may leave either out).
    [LibraryImport(Library)]
    internal static partial int FPDFDest_GetLocationInPage(IntPtr dest, int* hasX, int* hasY, int* hasZoom, float* x, float* y, float* zoom);
}
