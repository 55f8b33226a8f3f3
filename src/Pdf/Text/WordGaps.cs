using BuildingActs.Pdf.Native;

namespace BuildingActs.Pdf;

/// <summary>
/// Finds where PDFium's page text runs words together that the page shows apart, from the glyphs'
/// geometry, and composes spacing accents drawn over their letters. Two neighbouring characters
/// (neither whitespace nor a mark) get a break between them when the second stands more than
/// <see cref="WordGapEm"/> of the font size after the first or before it, when its baseline moved by
/// more than <see cref="BaselineMoveEm"/>, or (a line feed) when the two share no height at all.
/// <see cref="Scan"/> reads only the boxes, on any thread; what it leaves open is judged on the
/// owner thread.
/// </summary>
internal static unsafe class WordGaps
{
    /// <summary>Measured between loose boxes (which span a glyph's advance, so only positioning
    /// counts, not the glyph's shape). In the shipped acts, 10.6 million neighbouring letters stand
    /// at most 0.01 em apart and words (either side of a space) at least 0.21 em, a justified line's
    /// narrowest space; a break takes the middle of that empty range. PDFium breaks words placed
    /// apart by about 0.15 em or more itself (0.1 em within one TJ), so the pass adds breaks for the
    /// narrower gaps and the baseline moves it misses, and none on the shipped acts.</summary>
    public const double WordGapEm = 0.11;

    /// <summary>A superscript is raised about a third of the font size ("m²" in the fixtures: 0.33),
    /// a word set on another baseline in the same line's height by more (0.67 in the fixtures).</summary>
    public const double BaselineMoveEm = 0.5;

    // Points: positions this close are the same, as PDFium's float arithmetic leaves them.
    private const float Touching = 0.01f;
    private const float UprightTolerance = 0.01f;   // radians

    /// <summary>The breaks <paramref name="text"/> (one unit per PDFium character index) needs, from
    /// the characters' loose boxes (bottom below top; right below left where a character has none).
    /// Composes each spacing accent with its letter in place: the letter's unit becomes the
    /// accented letter, the accent's a <see cref="TextMarks.LineEndHyphen"/>, which search joins
    /// across and shown or copied text leaves out.</summary>
    public static WordBreaks Find(IntPtr textPage, Span<char> text, ReadOnlySpan<RectF> looseBoxes) =>
        Judge(textPage, Scan(text, looseBoxes));

    /// <summary>The neighbours whose boxes alone do not settle whether a break goes between them;
    /// composes spacing accents as <see cref="Find"/> does. Reads nothing of PDFium, so it runs on
    /// any thread; the pairs are judged on the owner thread by <see cref="Judge"/>. Null when there
    /// are none, as on nearly every page.</summary>
    public static List<GapPair>? Scan(Span<char> text, ReadOnlySpan<RectF> looseBoxes)
    {
        List<GapPair>? pairs = null;
        RectF previous = default;
        int previousAt = -1;   // the character previous is the box of; -1 after a space, a mark or a character without a box
        for (int i = 0; i < text.Length; i++)
        {
            if (!LooseBox(text, looseBoxes, i, out var box))
            {
                previousAt = -1;
                continue;
            }
            int first = i, at = i;   // the break goes before first; at is the character measured
            if (SpacingAccents.IsSpacingAccent(text[i]))
            {
                // TeX sets the accent first, then the letter under it: the gap before the pair is
                // measured to the letter, since the accent is centred over it, not placed after.
                if (i + 1 < text.Length && LooseBox(text, looseBoxes, i + 1, out var next) && TryCompose(text, i, i + 1, box, next))
                    (box, at) = (next, ++i);
                else if (previousAt == i - 1 && TryCompose(text, i, previousAt, box, previous))
                    continue;   // an accent after its letter; the next neighbour is measured from the letter
            }
            // Most neighbours share a baseline and touch: nothing to judge. Overlapping glyphs
            // (kerned pairs) on one baseline are never apart, whatever the size.
            if (previousAt >= 0 && !(Level(previous, box) && box.Left - previous.Right <= Touching && previous.Left - box.Right <= Touching)
                && !(Level(previous, box) && SharesHeight(previous, box) && Math.Max(box.Left - previous.Right, previous.Left - box.Right) <= 0))
                (pairs ??= []).Add(new GapPair(first, previousAt, at, previous, box));
            (previous, previousAt) = (box, at);
        }
        return pairs;
    }

    /// <summary>Owner thread: the breaks between the pairs <see cref="Scan"/> left open, from the
    /// characters' font sizes, origins and angles.</summary>
    public static WordBreaks Judge(IntPtr textPage, List<GapPair>? pairs)
    {
        if (pairs is null) return WordBreaks.None;
        List<int>? before = null;
        List<char>? units = null;
        var sizes = new SizeCache(textPage);
        foreach (var pair in pairs)
        {
            char unit = Break(textPage, ref sizes, pair.Previous, pair.At, pair.PreviousBox, pair.Box);
            if (unit != '\0')
            {
                (before ??= []).Add(pair.First);
                (units ??= []).Add(unit);
            }
        }
        return before is null ? WordBreaks.None : new WordBreaks([.. before], [.. units!]);
    }

    /// <summary>Two neighbours to judge: the break would go before <see cref="First"/>; the gap is
    /// measured from character <see cref="Previous"/> to character <see cref="At"/>.</summary>
    internal readonly record struct GapPair(int First, int Previous, int At, RectF PreviousBox, RectF Box);

    private static bool SharesHeight(in RectF a, in RectF b) => Math.Min(a.Top, b.Top) > Math.Max(a.Bottom, b.Bottom);

    // A real character's box; false for whitespace, marks and characters without one.
    private static bool LooseBox(ReadOnlySpan<char> text, ReadOnlySpan<RectF> boxes, int i, out RectF box)
    {
        box = boxes[i];
        char c = text[i];
        return box.Right >= box.Left && !char.IsWhiteSpace(c) && !TextMarks.IsMark(c);
    }

    // An accent drawn over (or under) a neighbour letter on the same line: its middle lies within the letter.
    private static bool TryCompose(Span<char> text, int accent, int letter, RectF accentBox, RectF letterBox)
    {
        float middle = (accentBox.Left + accentBox.Right) / 2;
        if (middle < letterBox.Left - Touching || middle > letterBox.Right + Touching
            || Math.Min(accentBox.Top, letterBox.Top) <= Math.Max(accentBox.Bottom, letterBox.Bottom))
            return false;
        char composed = SpacingAccents.Compose(text[letter], SpacingAccents.CombiningOf(text[accent]));
        if (composed == '\0')
            return false;
        text[letter] = composed;
        text[accent] = TextMarks.LineEndHyphen;
        return true;
    }

    // The break between characters h and i, the one after the other: ' ', '\n', or '\0' for none.
    private static char Break(IntPtr textPage, ref SizeCache sizes, int h, int i, RectF a, RectF b)
    {
        if (Math.Min(a.Top, b.Top) <= Math.Max(a.Bottom, b.Bottom))
            return Upright(textPage, h, i) ? '\n' : '\0';
        float gap = Math.Max(b.Left - a.Right, a.Left - b.Right);
        bool level = Level(a, b);
        // Overlapping glyphs (kerned pairs) on one baseline are never apart, whatever the size.
        if (level && gap <= 0)
            return '\0';
        double em = Em(ref sizes, h, i, a, b);
        bool apart = gap > WordGapEm * em || (!level && BaselineMove(textPage, h, i) > BaselineMoveEm * em);
        return apart && Upright(textPage, h, i) ? ' ' : '\0';
    }

    // The same height: one baseline and font size, as far as the boxes tell.
    private static bool Level(in RectF a, in RectF b) =>
        Math.Abs(a.Bottom - b.Bottom) <= Touching && Math.Abs(a.Top - b.Top) <= Touching;

    // The larger font size of the two, in page points (the size PDFium gives is before the text matrix).
    private static double Em(ref SizeCache sizes, int h, int i, RectF a, RectF b)
    {
        double size = Math.Max(sizes.Of(h), sizes.Of(i));
        return size > 0 ? size : Math.Max(a.Top - a.Bottom, b.Top - b.Bottom);
    }

    // Neighbours are judged in reading order, so a character's size is asked for as the second of
    // one pair and then as the first of the next: the last one read is kept.
    private struct SizeCache(IntPtr textPage)
    {
        private int _index = -1;
        private double _size;

        public double Of(int i)
        {
            if (i != _index)
                (_index, _size) = (i, SizeOf(textPage, i));
            return _size;
        }
    }

    private static double SizeOf(IntPtr textPage, int i)
    {
        double size = Pdfium.FPDFText_GetFontSize(textPage, i);
        MatrixF m;
        if (Pdfium.FPDFText_GetMatrix(textPage, i, &m) != 0)
            size *= Math.Sqrt(Math.Abs((double)m.A * m.D - (double)m.B * m.C));
        return Math.Abs(size);
    }

    private static double BaselineMove(IntPtr textPage, int h, int i)
    {
        double ax, ay, bx, by;
        if (Pdfium.FPDFText_GetCharOrigin(textPage, h, &ax, &ay) == 0 || Pdfium.FPDFText_GetCharOrigin(textPage, i, &bx, &by) == 0)
            return 0;
        return Math.Abs(by - ay);
    }

    // Gaps are read along the page's x axis, so only text set upright on the page is judged.
    private static bool Upright(IntPtr textPage, int h, int i) => IsUpright(Pdfium.FPDFText_GetCharAngle(textPage, h))
        && IsUpright(Pdfium.FPDFText_GetCharAngle(textPage, i));

    private static bool IsUpright(float angle) =>
        angle >= 0 && (angle < UprightTolerance || angle > 2 * MathF.PI - UprightTolerance);
}
