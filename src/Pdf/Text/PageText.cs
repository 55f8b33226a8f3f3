using BuildingActs.Pdf.Native;

namespace BuildingActs.Pdf;

/// <summary>Text and character geometry of one loaded page. Owner thread only.</summary>
internal static unsafe class PageText
{
    // Reused across pages: extraction runs only on the owner thread.
    private static char[] s_scratch = new char[8192];

    /// <summary>A text page handle, closed on dispose.</summary>
    public readonly struct Handle(IntPtr textPage) : IDisposable
    {
        public IntPtr Value => textPage;
        public void Dispose()
        {
            if (textPage != IntPtr.Zero)
                Pdfium.FPDFText_ClosePage(textPage);
        }
    }

    public static Handle Load(IntPtr page) =>
        new(page == IntPtr.Zero ? IntPtr.Zero : Pdfium.FPDFText_LoadPage(page));

    /// <summary>The page text, one UTF-16 unit per PDFium character index, so indices from
    /// PDFium's find and from char boxes line up with it.</summary>
    public static string Extract(IntPtr textPage)
    {
        int count = textPage == IntPtr.Zero ? 0 : Pdfium.FPDFText_CountChars(textPage);
        if (count <= 0)
            return "";
        if (s_scratch.Length < count + 1)
            s_scratch = new char[Math.Max(count + 1, s_scratch.Length * 2)];
        int written;
        fixed (char* buffer = s_scratch)
            written = Pdfium.FPDFText_GetText(textPage, 0, count, buffer);
        // written includes the terminator.
        return written <= 1 ? "" : new string(s_scratch, 0, written - 1);
    }

    /// <summary>One box per character index, in points from the visible page's bottom-left corner.
    /// Characters PDFium made up (line breaks) get an empty box at the end of the previous one.</summary>
    public static PdfRect[] CharBoxes(IntPtr page, IntPtr textPage)
    {
        int count = textPage == IntPtr.Zero ? 0 : Pdfium.FPDFText_CountChars(textPage);
        if (count <= 0)
            return [];

        RectF pageBox;
        float originX = 0, originY = 0;
        if (Pdfium.FPDF_GetPageBoundingBox(page, &pageBox) != 0)
        {
            originX = pageBox.Left;
            originY = Math.Min(pageBox.Top, pageBox.Bottom);
        }

        var boxes = new PdfRect[count];
        PdfRect previous = default;
        for (int i = 0; i < count; i++)
        {
            RectF box;
            if (Pdfium.FPDFText_GetLooseCharBox(textPage, i, &box) != 0 && box.Right >= box.Left)
            {
                float bottom = Math.Min(box.Top, box.Bottom), top = Math.Max(box.Top, box.Bottom);
                previous = new PdfRect(box.Left - originX, bottom - originY, box.Right - originX, top - originY);
                boxes[i] = previous;
            }
            else
            {
                boxes[i] = new PdfRect(previous.Right, previous.Bottom, previous.Right, previous.Top);
            }
        }
        return boxes;
    }
}
