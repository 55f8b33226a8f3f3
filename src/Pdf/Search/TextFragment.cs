namespace BuildingActs.Pdf;

/// <summary>
/// A short piece of page text around a hit, for a list of search results: whitespace runs
/// (line breaks included) become single spaces, the ends fall between words, and the marks of
/// <see cref="TextMarks"/> are left out, so a word broken at a line end shows whole.
/// </summary>
/// <param name="Text">The fragment.</param>
/// <param name="MatchStart">Where the hit starts in <paramref name="Text"/>.</param>
/// <param name="MatchLength">How long the hit is in <paramref name="Text"/>.</param>
/// <param name="CutBefore">Page text precedes the fragment (show an ellipsis).</param>
/// <param name="CutAfter">Page text follows the fragment.</param>
public readonly record struct TextFragment(string Text, int MatchStart, int MatchLength, bool CutBefore, bool CutAfter)
{
    /// <summary>About <paramref name="context"/> characters either side of text[start .. start + count).</summary>
    public static TextFragment Around(string text, int start, int count, int context = 40)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegative(context);
        if ((uint)start > (uint)text.Length || count < 0 || count > text.Length - start)
            throw new ArgumentOutOfRangeException(nameof(start), $"Hit ({start}, {count}) is outside a text of {text.Length}.");

        int end = start + count;
        int from = Math.Max(0, start - context);
        int to = Math.Min(text.Length, end + context);
        // Do not start or end inside a word, unless the word is the hit itself.
        if (from > 0 && !char.IsWhiteSpace(text[from - 1]))
        {
            int space = text.AsSpan(from, start - from).IndexOfAny(Whitespace);
            from = space < 0 ? start : from + space + 1;
        }
        if (to < text.Length && !char.IsWhiteSpace(text[to]))
        {
            int space = text.AsSpan(end, to - end).LastIndexOfAny(Whitespace);
            to = space < 0 ? end : end + space;
        }

        var builder = new System.Text.StringBuilder(to - from);
        int matchStart = 0, matchEnd = 0;
        bool lastWasSpace = false;
        for (int i = from; i <= to; i++)
        {
            if (i == start) matchStart = builder.Length;
            if (i == end) matchEnd = builder.Length;
            if (i == to) break;
            char c = text[i];
            if (TextMarks.IsMark(c))
                continue;   // a line-end hyphen joins its word; hidden characters show nothing
            if (char.IsWhiteSpace(c))
            {
                // Inside the hit keep every gap as one space, outside drop leading ones.
                if (!lastWasSpace && (builder.Length > 0 || i >= start))
                    builder.Append(' ');
                lastWasSpace = true;
            }
            else
            {
                builder.Append(c);
                lastWasSpace = false;
            }
        }
        int trimmed = builder.Length;
        while (trimmed > 0 && builder[trimmed - 1] == ' ' && trimmed > matchEnd)
            trimmed--;
        builder.Length = trimmed;
        return new TextFragment(builder.ToString(), matchStart, matchEnd - matchStart, from > 0, to < text.Length);
    }

    private static readonly System.Buffers.SearchValues<char> Whitespace =
        System.Buffers.SearchValues.Create(" \t\r\n\u00A0\f\v");
}
