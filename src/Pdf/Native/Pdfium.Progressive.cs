using System.Runtime.InteropServices;

namespace BuildingActs.Pdf.Native;

// Pausable rendering (fpdf_progressive.h). A render started here keeps its state on the page
// until FPDF_RenderPage_Close: the page must not be rendered otherwise, nor closed, meanwhile.
internal static unsafe partial class Pdfium
{
    [LibraryImport(Library)]
    internal static partial int FPDF_RenderPageBitmap_Start(
        IntPtr bitmap, IntPtr page, int startX, int startY, int sizeX, int sizeY, int rotate, int flags, PauseCallback* pause);

    // As above, with paths and text drawn in the scheme's colours; image objects keep their own.
    [LibraryImport(Library)]
    internal static partial int FPDF_RenderPageBitmapWithColorScheme_Start(
        IntPtr bitmap, IntPtr page, int startX, int startY, int sizeX, int sizeY, int rotate, int flags,
        ColorScheme* colorScheme, PauseCallback* pause);

    [LibraryImport(Library)]
    internal static partial int FPDF_RenderPage_Continue(IntPtr page, PauseCallback* pause);

    [LibraryImport(Library)]
    internal static partial void FPDF_RenderPage_Close(IntPtr page);
}
