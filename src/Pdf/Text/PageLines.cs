namespace BuildingActs.Pdf;

/// <summary>
/// A page's text cut into the lines it is set in, each with the box its glyphs cover: what
/// selection hit-tests against and what copying reflows. Lines follow the text's order (PDFium's
/// reading order, so a column is read to its end before the next). Immutable; any thread.
/// </summary>
public sealed class PageLines
{
    /// <summary>Characters [Start, End) of the text (the line break PDFium made up left out),
    /// the box their glyphs cover (empty when not known), and the right edge of the column the
    /// line stands in: the rightmost end among the page's lines across the same stretch.</summary>
    public readonly record struct Line(int Start, int End, PdfRect Box, float ColumnRight)
    {
        public bool HasBox => Box.Width > 0 && Box.Height > 0;
    }

    private PageLines(string text, PdfRect[] boxes, Line[] lines)
    {
        Text = text;
        Boxes = boxes;
        Lines = lines;
    }

    public string Text { get; }

    /// <summary>One box per character, or none when the page's geometry is not known or only its
    /// lines were kept (<see cref="LinesOnly"/>).</summary>
    public PdfRect[] Boxes { get; }

    public IReadOnlyList<Line> Lines { get; }

    public bool HasGeometry => Boxes.Length == Text.Length && Text.Length > 0;

    /// <summary>Lines of a page's text; <paramref name="boxes"/> (one per character) may be null or
    /// of another length, and then lines go by the text's line breaks alone.</summary>
    public static PageLines Build(string text, PdfRect[]? boxes)
    {
        if (boxes is null || boxes.Length != text.Length) boxes = [];
        return new PageLines(text, boxes, LinesOf(text, boxes));
    }

    /// <summary>The lines alone, each with its box, the character boxes not kept: enough to copy
    /// from (<see cref="CopyReflow"/>), not to hit-test (<see cref="HasGeometry"/> is false). A few
    /// dozen bytes a line, where the boxes take 16 a character.</summary>
    internal static PageLines LinesOnly(string text, ReadOnlySpan<PdfRect> boxes) =>
        new(text, [], LinesOf(text, boxes.Length == text.Length ? boxes : []));

    private static Line[] LinesOf(string text, ReadOnlySpan<PdfRect> boxes)
    {
        bool geometry = boxes.Length > 0;
        var lines = new List<Line>();
        int start = -1;
        PdfRect box = default;
        bool boxed = false;
        for (int i = 0; i <= text.Length; i++)
        {
            bool end = i == text.Length || text[i] is '\r' or '\n';
            if (!end && geometry && HasGlyph(text[i], boxes[i]))
            {
                // A glyph off the current line starts a new one, even where PDFium made up no break.
                if (boxed && !SameLine(box, boxes[i]))
                {
                    lines.Add(new Line(start, i, box, 0));
                    start = i;
                    boxed = false;
                }
                box = boxed ? Union(box, boxes[i]) : boxes[i];
                boxed = true;
            }
            if (end)
            {
                if (start >= 0) lines.Add(new Line(start, i, boxed ? box : default, 0));
                start = -1;
                boxed = false;
            }
            else if (start < 0) start = i;
        }
        var result = lines.ToArray();
        if (geometry) SetColumns(result);
        return result;
    }

    /// <summary>The line that holds character <paramref name="index"/>, or the nearest one before it; -1 before the first.</summary>
    public int LineOf(int index)
    {
        int lo = 0, hi = Lines.Count - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Lines[mid].Start <= index) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return found;
    }

    /// <summary>Whether a page point (points from the bottom-left) lies on a line's glyphs, a
    /// little around them included.</summary>
    public bool IsOverText(float x, float y, float slack = 2)
    {
        // By index: asked at every pointer move over the pages, where an enumerator would be garbage.
        for (int i = 0; i < Lines.Count; i++)
        {
            var line = Lines[i];
            var b = line.Box;
            if (line.HasBox && x >= b.Left - slack && x <= b.Right + slack && y >= b.Bottom - slack && y <= b.Top + slack) return true;
        }
        return false;
    }

    /// <summary>The place between characters nearest a page point: on the line under it (or the
    /// nearest line), before or after the glyph under it by which half it falls in. Above every
    /// line is the text's start, below every line its end.</summary>
    public int CaretAt(float x, float y)
    {
        if (Lines.Count == 0) return 0;
        if (!HasGeometry) return y > 0 ? 0 : Text.Length;
        float top = float.MinValue, bottom = float.MaxValue;
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < Lines.Count; i++)
        {
            var line = Lines[i];
            if (!line.HasBox) continue;
            var b = line.Box;
            top = MathF.Max(top, b.Top);
            bottom = MathF.Min(bottom, b.Bottom);
            float dx = MathF.Max(0, MathF.Max(b.Left - x, x - b.Right));
            float dy = MathF.Max(0, MathF.Max(b.Bottom - y, y - b.Top));
            // Lines beside each other (columns) share heights: across counts less than up and down.
            float distance = dy * 4 + dx;
            if (distance < bestDistance) (best, bestDistance) = (i, distance);
        }
        if (best < 0) return 0;
        if (y > top) return Lines[0].Start;
        if (y < bottom) return Lines[^1].End;
        return CaretInLine(Lines[best], x);
    }

    private int CaretInLine(Line line, float x)
    {
        int caret = line.Start;
        float nearest = float.MaxValue;
        for (int i = line.Start; i < line.End; i++)
        {
            var b = Boxes[i];
            if (!HasGlyph(Text[i], b)) continue;
            float middle = (b.Left + b.Right) / 2;
            float distance = MathF.Max(0, MathF.Max(b.Left - x, x - b.Right));
            if (distance < nearest || (distance == 0 && nearest == 0))
            {
                nearest = distance;
                caret = x < middle ? i : i + 1;
                if (distance == 0) break;
            }
        }
        return caret;
    }

    /// <summary>The word around character <paramref name="index"/>: letters and digits, and a word
    /// broken at a line end taken whole; any other character stands alone.</summary>
    public (int Start, int End) WordAt(int index)
    {
        if (Text.Length == 0) return (0, 0);
        index = Math.Clamp(index, 0, Text.Length - 1);
        if (!IsWordChar(index)) return (index, index + 1);
        int start = index, end = index + 1;
        while (start > 0 && (IsWordChar(start - 1) || JoinsBack(start - 1))) start--;
        while (end < Text.Length && (IsWordChar(end) || JoinsForward(end))) end++;
        while (start < end && !IsWordChar(start)) start++;
        while (end > start && !IsWordChar(end - 1)) end--;
        return (start, end);
    }

    /// <summary>The line around character <paramref name="index"/>.</summary>
    public (int Start, int End) LineAt(int index)
    {
        int i = LineOf(index);
        if (i < 0) return (0, 0);
        return (Lines[i].Start, Lines[i].End);
    }

    private bool IsWordChar(int i) => char.IsLetterOrDigit(Text[i]);

    // A hyphen mark and the break after it sit inside a broken word.
    private bool JoinsForward(int i) => Text[i] == TextMarks.LineEndHyphen || (Text[i] is '\r' or '\n' && i > 0 && HyphenBefore(i));
    private bool JoinsBack(int i) => Text[i] == TextMarks.LineEndHyphen || (Text[i] is '\r' or '\n' && HyphenBefore(i));

    private bool HyphenBefore(int i)
    {
        while (i > 0 && Text[i - 1] is '\r' or '\n') i--;
        return i > 0 && Text[i - 1] == TextMarks.LineEndHyphen;
    }

    /// <summary>A character drawn as a glyph on the visible page: not a made-up break or space, not hidden.</summary>
    internal static bool HasGlyph(char c, PdfRect box) => c != TextMarks.Hidden && box.Width > 0 && box.Height > 0 && !char.IsWhiteSpace(c);

    // Boxes on one line overlap by most of the smaller one's height.
    private static bool SameLine(PdfRect a, PdfRect b)
    {
        float overlap = MathF.Min(a.Top, b.Top) - MathF.Max(a.Bottom, b.Bottom);
        return overlap > 0.5f * MathF.Min(a.Height, b.Height);
    }

    private static PdfRect Union(PdfRect a, PdfRect b) =>
        new(MathF.Min(a.Left, b.Left), MathF.Min(a.Bottom, b.Bottom), MathF.Max(a.Right, b.Right), MathF.Max(a.Top, b.Top));

    private static void SetColumns(Line[] lines)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            var a = lines[i].Box;
            if (!lines[i].HasBox) continue;
            float right = a.Right;
            foreach (var other in lines)
            {
                if (!other.HasBox) continue;
                var b = other.Box;
                float overlap = MathF.Min(a.Right, b.Right) - MathF.Max(a.Left, b.Left);
                if (overlap > 0.5f * MathF.Min(a.Width, b.Width)) right = MathF.Max(right, b.Right);
            }
            lines[i] = lines[i] with { ColumnRight = right };
        }
    }
}
