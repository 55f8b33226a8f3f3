namespace BuildingActs.Pdf;

/// <summary>
/// The word breaks a page's text gets where PDFium's characters run words together (see
/// <see cref="WordGaps"/>): each is one generated unit (a space or a line feed) of its own, put
/// before a PDFium character. The page text, its character boxes and every hit are in positions of
/// the text with these units in; a real character keeps its own unit, so its PDFium index is
/// <see cref="ToPdfium"/> of its position.
/// </summary>
internal sealed class WordBreaks
{
    public static readonly WordBreaks None = new([], []);

    private readonly int[] _before;   // the PDFium index each break goes before, ascending
    private readonly char[] _units;

    public WordBreaks(int[] before, char[] units)
    {
        if (before.Length != units.Length)
            throw new ArgumentException("One unit per break.", nameof(units));
        _before = before;
        _units = units;
    }

    public int Count => _before.Length;

    /// <summary>The text with the breaks in: <paramref name="text"/> holds one unit per PDFium index.</summary>
    public string Insert(ReadOnlySpan<char> text)
    {
        if (_before.Length == 0)
            return new string(text);
        return string.Create(text.Length + _before.Length, (this, text.ToString()), static (into, state) =>
        {
            var (breaks, source) = state;
            int from = 0, at = 0;
            for (int k = 0; k < breaks._before.Length; k++)
            {
                int upTo = breaks._before[k];
                source.AsSpan(from, upTo - from).CopyTo(into[at..]);
                at += upTo - from;
                into[at++] = breaks._units[k];
                from = upTo;
            }
            source.AsSpan(from).CopyTo(into[at..]);
        });
    }

    /// <summary>The boxes with one for each break: empty, at the end of the box before it, as
    /// PDFium places the line breaks it makes up.</summary>
    public PdfRect[] Insert(PdfRect[] boxes)
    {
        if (_before.Length == 0)
            return boxes;
        var result = new PdfRect[boxes.Length + _before.Length];
        int from = 0, at = 0;
        for (int k = 0; k < _before.Length; k++)
        {
            int upTo = _before[k];
            Array.Copy(boxes, from, result, at, upTo - from);
            at += upTo - from;
            PdfRect previous = at > 0 ? result[at - 1] : default;
            result[at++] = new PdfRect(previous.Right, previous.Bottom, previous.Right, previous.Top);
            from = upTo;
        }
        Array.Copy(boxes, from, result, at, boxes.Length - from);
        return result;
    }

    /// <summary>As <see cref="Insert(PdfRect[])"/>, in place: <paramref name="boxes"/> holds the
    /// PDFium characters' boxes after room for the breaks (from <see cref="Count"/> on) and ends
    /// with the boxes in text positions.</summary>
    public void InsertInPlace(Span<PdfRect> boxes)
    {
        int from = _before.Length, at = 0;   // from: the next PDFium box, moved left as breaks go in
        for (int k = 0; k < _before.Length; k++)
        {
            int upTo = _before[k] + _before.Length;
            boxes[from..upTo].CopyTo(boxes[at..]);
            at += upTo - from;
            PdfRect previous = at > 0 ? boxes[at - 1] : default;
            boxes[at++] = new PdfRect(previous.Right, previous.Bottom, previous.Right, previous.Top);
            from = upTo;
        }
    }

    /// <summary>Where PDFium's character <paramref name="index"/> stands in the page text.</summary>
    public int ToText(int index) => index + BreaksUpTo(index);

    /// <summary>PDFium's index of the character at <paramref name="position"/> of the page text,
    /// or -1 where a generated break stands.</summary>
    public int ToPdfium(int position)
    {
        // Break k stands at position _before[k] + k; these rise strictly.
        int lo = 0, hi = _before.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            int breakAt = _before[mid] + mid;
            if (breakAt == position) return -1;
            if (breakAt < position) lo = mid + 1;
            else hi = mid;
        }
        return position - lo;
    }

    /// <summary>A hit of PDFium's own find, brought into positions of the page text.</summary>
    public PdfSearchHit ToText(PdfSearchHit hit)
    {
        if (_before.Length == 0 || hit.Count <= 0)
            return hit with { Start = ToText(hit.Start) };
        int start = ToText(hit.Start), end = ToText(hit.Start + hit.Count - 1) + 1;
        return hit with { Start = start, Count = end - start };
    }

    // How many breaks go before PDFium characters up to and including index.
    private int BreaksUpTo(int index)
    {
        int lo = 0, hi = _before.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_before[mid] <= index) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
