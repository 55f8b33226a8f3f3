using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BuildingActs.Pdf.Native;

namespace BuildingActs.Pdf;

/// <summary>Text and character geometry of one loaded page. Owner thread only.</summary>
internal static unsafe class PageText
{
    // Reused across pages: extraction runs only on the owner thread.
    private static char[] s_scratch = new char[8192];
    private static RectF[] s_boxes = new RectF[8192];   // loose boxes, bottom below top; none: right < left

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

    /// <summary>The page text, one UTF-16 unit per PDFium character, so positions line up with
    /// <see cref="CharBoxes"/>. PDFium's own text leaves out glyphs that
    /// have no Unicode value and spells characters past U+FFFF in two units; on such pages the text
    /// is read character by character, with <see cref="TextMarks.Hidden"/> in those places.
    /// Characters wholly outside the visible page box become <see cref="TextMarks.Hidden"/> too,
    /// so no search finds what no reader sees. Words PDFium runs together get a generated break
    /// (see <see cref="WordGaps"/>), so positions in the text are PDFium's indices moved on by the
    /// breaks before them (<see cref="WordBreaks"/>).</summary>
    public static string Extract(IntPtr page, IntPtr textPage)
    {
        var text = Read(page, textPage, out var boxes);
        return WordGaps.Find(textPage, text, boxes).Insert(text);
    }

    /// <summary>The text as <see cref="Extract"/> gives it, with what its lines are made from
    /// (as <see cref="PageLines.Build"/> makes them from <see cref="CharBoxes"/>), from one reading
    /// of the page.</summary>
    public static ExtractedPage ExtractWithLines(IntPtr page, IntPtr textPage)
    {
        var text = Read(page, textPage, out var loose);
        var breaks = WordGaps.Find(textPage, text, loose);
        var (originX, originY) = Origin(page);
        return new ExtractedPage(breaks.Insert(text), loose, originX, originY, breaks);
    }

    /// <summary>The generated breaks of the page's text, as <see cref="Extract"/> puts them in.</summary>
    public static WordBreaks Breaks(IntPtr page, IntPtr textPage)
    {
        var text = Read(page, textPage, out var boxes);
        return WordGaps.Find(textPage, text, boxes);
    }

    // One unit per PDFium character index, marks in, and each character's loose box; in the
    // scratch buffers when they fit.
    private static Span<char> Read(IntPtr page, IntPtr textPage, out ReadOnlySpan<RectF> boxes)
    {
        boxes = [];
        int count = textPage == IntPtr.Zero ? 0 : Pdfium.FPDFText_CountChars(textPage);
        if (count <= 0)
            return [];
        if (s_scratch.Length < count + 1)
            s_scratch = new char[Math.Max(count + 1, s_scratch.Length * 2)];
        if (s_boxes.Length < count)
            s_boxes = new RectF[Math.Max(count, s_boxes.Length * 2)];
        var text = ReadInto(page, textPage, count, s_scratch, s_boxes);
        boxes = s_boxes.AsSpan(0, count);
        return text;
    }

    /// <summary>What <see cref="ExtractWithLines"/> reads of PDFium, in arrays of its own, so the rest
    /// (word breaks, the text with them in) is made on another thread while the owner reads the next
    /// page.</summary>
    public static RawPageText ReadRaw(IntPtr page, IntPtr textPage)
    {
        int count = textPage == IntPtr.Zero ? 0 : Math.Max(0, Pdfium.FPDFText_CountChars(textPage));
        var chars = ArrayPool<char>.Shared.Rent(count + 1);
        var loose = ArrayPool<RectF>.Shared.Rent(Math.Max(1, count));
        var text = count == 0 ? [] : ReadInto(page, textPage, count, chars, loose);
        if (count > 0 && !Unsafe.AreSame(ref MemoryMarshal.GetReference(text), ref chars[0]))
            text.CopyTo(chars);
        var (originX, originY) = Origin(page);
        return new RawPageText(chars, loose, text.Length, originX, originY);
    }

    // Reads into buffers of at least count + 1 units and count boxes.
    private static Span<char> ReadInto(IntPtr page, IntPtr textPage, int count, char[] chars, RectF[] boxBuffer)
    {
        int written;
        fixed (char* buffer = chars)
            written = Pdfium.FPDFText_GetText(textPage, 0, count, buffer);
        // written includes the terminator.
        var text = chars.AsSpan(0, Math.Max(0, written - 1));
        if (text.Length != count || text.IndexOfAnyInRange('\uD800', '\uDFFF') >= 0)
            text = ReadByCharacter(textPage, count, text);
        var boxes = LooseBoxes(textPage, count, boxBuffer);
        HideOutside(page, textPage, text, boxes);
        return text;
    }

    private static ReadOnlySpan<RectF> LooseBoxes(IntPtr textPage, int count, RectF[] buffer)
    {
        var boxes = buffer.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            RectF box;
            if (Pdfium.FPDFText_GetLooseCharBox(textPage, i, &box) == 0 || box.Right < box.Left)
                boxes[i] = new RectF { Left = 0, Right = -1 };
            else
                boxes[i] = new RectF { Left = box.Left, Right = box.Right, Bottom = Math.Min(box.Top, box.Bottom), Top = Math.Max(box.Top, box.Bottom) };
        }
        return boxes;
    }

    // Walks PDFium's characters along its text: a character the text does not hold next is one
    // it left out. The line-end hyphen mark stands in the text for a character whose value is 2.
    private static Span<char> ReadByCharacter(IntPtr textPage, int count, ReadOnlySpan<char> pdfiumText)
    {
        var text = new char[count];
        int j = 0;
        for (int i = 0; i < count; i++)
        {
            uint unicode = Pdfium.FPDFText_GetUnicode(textPage, i);
            if (j < pdfiumText.Length && (pdfiumText[j] == unicode || (pdfiumText[j] == TextMarks.LineEndHyphen && unicode == 2)))
            {
                text[i] = pdfiumText[j++];
            }
            else if (unicode > 0xFFFF && j + 1 < pdfiumText.Length && char.IsSurrogatePair(pdfiumText[j], pdfiumText[j + 1]))
            {
                text[i] = TextMarks.Hidden;
                j += 2;
            }
            else
            {
                text[i] = TextMarks.Hidden;
            }
        }
        return text;
    }

    // The glyph's own (tight) box decides; it is read only where the loose box, which holds the
    // glyph, is not inside the page by more than its own height.
    private static void HideOutside(IntPtr page, IntPtr textPage, Span<char> text, ReadOnlySpan<RectF> loose)
    {
        RectF pageBox;
        if (Pdfium.FPDF_GetPageBoundingBox(page, &pageBox) == 0)
            return;
        float left = Math.Min(pageBox.Left, pageBox.Right), right = Math.Max(pageBox.Left, pageBox.Right);
        float bottom = Math.Min(pageBox.Top, pageBox.Bottom), top = Math.Max(pageBox.Top, pageBox.Bottom);
        for (int i = 0; i < text.Length; i++)
        {
            double l, r, b, t;
            var box = loose[i];
            float margin = box.Top - box.Bottom;
            if (box.Right >= box.Left && box.Left - margin > left && box.Right + margin < right && box.Bottom - margin > bottom && box.Top + margin < top)
                continue;
            // Characters PDFium made up (line breaks) have no box and stay.
            if (text[i] is '\r' or '\n' || Pdfium.FPDFText_GetCharBox(textPage, i, &l, &r, &b, &t) == 0)
                continue;
            if (r < left || l > right || t < bottom || b > top)
                text[i] = TextMarks.Hidden;
        }
    }

    /// <summary>One box per position of the page text, in points from the visible page's bottom-left
    /// corner. Characters PDFium made up (line breaks) and generated breaks get an empty box at the
    /// end of the previous one.</summary>
    public static PdfRect[] CharBoxes(IntPtr page, IntPtr textPage)
    {
        var text = Read(page, textPage, out var loose);
        if (loose.Length <= 0)
            return [];
        var boxes = new PdfRect[loose.Length];
        var (originX, originY) = Origin(page);
        ToPageBoxes(loose, originX, originY, boxes);
        return WordGaps.Find(textPage, text, loose).Insert(boxes);
    }

    // The visible page's bottom-left corner, in PDFium's page space.
    private static (float X, float Y) Origin(IntPtr page)
    {
        RectF pageBox;
        return Pdfium.FPDF_GetPageBoundingBox(page, &pageBox) != 0 ? (pageBox.Left, Math.Min(pageBox.Top, pageBox.Bottom)) : (0, 0);
    }

    /// <summary>Loose boxes into the visible page's points; a character without one gets an empty
    /// box at the end of the one before. Any thread.</summary>
    internal static void ToPageBoxes(ReadOnlySpan<RectF> loose, float originX, float originY, Span<PdfRect> boxes)
    {
        PdfRect previous = default;
        for (int i = 0; i < loose.Length; i++)
        {
            var box = loose[i];
            if (box.Right >= box.Left)
            {
                previous = new PdfRect(box.Left - originX, box.Bottom - originY, box.Right - originX, box.Top - originY);
                boxes[i] = previous;
            }
            else
            {
                boxes[i] = new PdfRect(previous.Right, previous.Bottom, previous.Right, previous.Top);
            }
        }
    }
}
