using System.Runtime.InteropServices;

namespace BuildingActs.Pdf.Native;

// Text extraction and PDFium's own find (fpdf_text.h). Strings are UTF-16LE.
internal static unsafe partial class Pdfium
{
    [LibraryImport(Library)]
    internal static partial IntPtr FPDFText_LoadPage(IntPtr page);

    [LibraryImport(Library)]
    internal static partial void FPDFText_ClosePage(IntPtr textPage);

    [LibraryImport(Library)]
    internal static partial int FPDFText_CountChars(IntPtr textPage);

    // Writes count characters plus a terminator; returns the number written including it.
    [LibraryImport(Library)]
    internal static partial int FPDFText_GetText(IntPtr textPage, int startIndex, int count, char* result);

    // The per-character getters below are read for every character of every page the text walk
    // reads, and each only looks up what loading the text page already worked out: short calls that
    // never block nor call back, so they skip the GC transition, which costs more than the call.

    // The character's Unicode value, 0 when it has none (a glyph its font does not map).
    [LibraryImport(Library)]
    [SuppressGCTransition]
    internal static partial uint FPDFText_GetUnicode(IntPtr textPage, int index);

    // The glyph's tight box in page space; zero when the character has none.
    [LibraryImport(Library)]
    [SuppressGCTransition]
    internal static partial int FPDFText_GetCharBox(IntPtr textPage, int index, double* left, double* right, double* bottom, double* top);

    [LibraryImport(Library)]
    [SuppressGCTransition]
    internal static partial int FPDFText_GetLooseCharBox(IntPtr textPage, int index, RectF* rect);

    [LibraryImport(Library)]
    internal static partial IntPtr FPDFText_FindStart(IntPtr textPage, char* findWhat, CULong flags, int startIndex);

    [LibraryImport(Library)]
    internal static partial int FPDFText_FindNext(IntPtr search);

    [LibraryImport(Library)]
    internal static partial int FPDFText_GetSchResultIndex(IntPtr search);

    [LibraryImport(Library)]
    internal static partial int FPDFText_GetSchCount(IntPtr search);

    [LibraryImport(Library)]
    internal static partial void FPDFText_FindClose(IntPtr search);
}
