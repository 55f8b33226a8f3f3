using System.Runtime.InteropServices;

namespace BuildingActs.Pdf.Native;

// Per-character geometry the word-break pass reads (fpdf_text.h).
internal static unsafe partial class Pdfium
{
    // The font size of the character in points, the text matrix applied; 0 when unknown.
    [LibraryImport(Library)]
    internal static partial double FPDFText_GetFontSize(IntPtr textPage, int index);

    // Where the glyph is drawn from: its baseline's start, in page space.
    [LibraryImport(Library)]
    internal static partial int FPDFText_GetCharOrigin(IntPtr textPage, int index, double* x, double* y);

    // Whether PDFium made the character up (a space or line break it inferred): 1 yes, 0 no, -1 error.
    [LibraryImport(Library)]
    internal static partial int FPDFText_IsGenerated(IntPtr textPage, int index);

    // The matrix the character is drawn with (text matrix and page transformation together).
    [LibraryImport(Library)]
    internal static partial int FPDFText_GetMatrix(IntPtr textPage, int index, MatrixF* matrix);

    // The character's rotation in radians, counter-clockwise from upright; -1 on error.
    [LibraryImport(Library)]
    internal static partial float FPDFText_GetCharAngle(IntPtr textPage, int index);
}

// FS_MATRIX: maps (x, y) to (a x + c y + e, b x + d y + f).
[StructLayout(LayoutKind.Sequential)]
internal struct MatrixF
{
    public float A, B, C, D, E, F;
}
