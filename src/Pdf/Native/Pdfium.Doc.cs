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
}
