namespace BuildingActs;

/// <summary>
/// The markers an act's text starts its units with, read at the start of a line as PDFium gives it:
/// an article or paragraph heading ("Art. 29a." or "§ 12."), a subsection ("2."), a point ("3)")
/// and a letter ("b)"), and the headings of the larger parts (chapters, annexes) that no article
/// runs on into. The go-to box and the citation of a quote both read the act's structure through these.
/// </summary>
public static class ProvisionMarkers
{
    // Headings of parts that end the unit before them; each must stand as a whole word, so a line
    // starting "Działka budowlana…" is no "Dział".
    private static readonly string[] s_sectionHeadings = ["Rozdział", "ROZDZIAŁ", "Dział", "DZIAŁ", "Oddział", "ODDZIAŁ", "Załącznik", "ZAŁĄCZNIK"];

    /// <summary>"Art. 29." or "§ 12." at <paramref name="at"/>: its kind, number and the index after its dot.</summary>
    public static bool UnitHeading(string text, int at, int end, out ArticleUnit unit, out ReadOnlySpan<char> number, out int markerEnd)
    {
        var line = text.AsSpan(at, end - at);
        int numberAt;
        if (line.StartsWith("Art.", StringComparison.Ordinal)) (unit, numberAt) = (ArticleUnit.Article, 4);
        else if (line.StartsWith("§")) (unit, numberAt) = (ArticleUnit.Paragraph, 1);
        else
        {
            (unit, markerEnd) = (default, 0);
            number = default;
            return false;
        }
        return NumberMarker(text, SkipSpaces(text, at + numberAt, end), end, out number, out markerEnd);
    }

    /// <summary>A subsection's "29a." at <paramref name="at"/>, followed by a space or the line's end: the number and the index after its dot.</summary>
    public static bool NumberMarker(string text, int at, int end, out ReadOnlySpan<char> number, out int markerEnd) =>
        Marker(text, at, end, '.', digits: true, out number, out markerEnd);

    /// <summary>A point's "3)" or "3a)" at <paramref name="at"/>, followed by a space or the line's end.</summary>
    public static bool PointMarker(string text, int at, int end, out ReadOnlySpan<char> number, out int markerEnd) =>
        Marker(text, at, end, ')', digits: true, out number, out markerEnd);

    /// <summary>A letter's "b)" (or "ba)") at <paramref name="at"/>, followed by a space or the line's end.</summary>
    public static bool LetterMarker(string text, int at, int end, out ReadOnlySpan<char> letter, out int markerEnd) =>
        Marker(text, at, end, ')', digits: false, out letter, out markerEnd);

    /// <summary>The line at <paramref name="at"/> heads a chapter, a division or an annex.</summary>
    public static bool IsSectionHeading(string text, int at, int end)
    {
        var line = text.AsSpan(at, end - at);
        foreach (var heading in s_sectionHeadings)
            if (line.StartsWith(heading, StringComparison.Ordinal) && (line.Length == heading.Length || char.IsWhiteSpace(line[heading.Length])))
                return true;
        return false;
    }

    /// <summary>
    /// A division's or chapter's heading at <paramref name="at"/>: "DZIAŁ II", "Rozdział 3.",
    /// "Rozdział 1a Przepisy ogólne", "Oddział 2". Its depth (0 a division, 1 a chapter, 2 a
    /// subchapter), its number, and where the rest of the line (a title, or nothing) starts. A
    /// line going on in lower case after the number ("Rozdział 2 stosuje się…") is running text.
    /// </summary>
    public static bool PartHeading(string text, int at, int end, out int depth, out ReadOnlySpan<char> number, out int restAt)
    {
        (depth, restAt) = (0, 0);
        number = default;
        var line = text.AsSpan(at, end - at);
        int word = -1;
        for (int i = 0; i < s_partHeadings.Length && word < 0; i++)
            if (line.StartsWith(s_partHeadings[i].Word, StringComparison.Ordinal) && line.Length > s_partHeadings[i].Word.Length
                && char.IsWhiteSpace(line[s_partHeadings[i].Word.Length])) word = i;
        if (word < 0) return false;
        int numberAt = SkipSpaces(text, at + s_partHeadings[word].Word.Length, end), i2 = numberAt;
        while (i2 < end && i2 - numberAt < 12 && char.IsAsciiLetterOrDigit(text[i2])) i2++;
        var token = text.AsSpan(numberAt, i2 - numberAt);
        // Arabic ("1", "1a") or Roman ("IV") numerals only.
        bool arabic = token.Length > 0 && char.IsAsciiDigit(token[0]) && token.TrimStart("0123456789").Length <= 3;
        bool roman = token.Length > 0 && token.TrimStart("IVXLC").Length == 0;
        if (!arabic && !roman || i2 < end && text[i2] != '.' && !char.IsWhiteSpace(text[i2])) return false;
        int rest = SkipSpaces(text, i2 < end && text[i2] == '.' ? i2 + 1 : i2, end);
        if (rest < end && char.IsLower(text[rest])) return false;
        (depth, restAt) = (s_partHeadings[word].Depth, rest);
        number = token;
        return true;
    }

    private static readonly (string Word, int Depth)[] s_partHeadings =
        [("DZIAŁ", 0), ("Dział", 0), ("ROZDZIAŁ", 1), ("Rozdział", 1), ("ODDZIAŁ", 2), ("Oddział", 2)];

    /// <summary>The line ends the unit before it: another unit's heading, or a part's.</summary>
    public static bool IsUnitEnd(string text, int at, int end) =>
        UnitHeading(text, at, end, out _, out _, out _) || IsSectionHeading(text, at, end);

    /// <summary>Where the line holding <paramref name="index"/> starts: just after the line break before it.</summary>
    public static int LineStart(string text, int index)
    {
        if (index <= 0) return 0;
        int brk = text.AsSpan(0, Math.Min(index, text.Length)).LastIndexOfAny('\r', '\n');
        return brk + 1;
    }

    /// <summary>Where the line starting at <paramref name="start"/> ends: at its line break, or the text's end.</summary>
    public static int LineEnd(string text, int start)
    {
        int end = text.AsSpan(start).IndexOfAny('\r', '\n');
        return end < 0 ? text.Length : start + end;
    }

    /// <summary>Where the line before the one starting at <paramref name="lineStart"/> (not the first) starts.</summary>
    public static int PreviousLine(string text, int lineStart)
    {
        int brk = lineStart - 1;
        // "\r\n" is one break.
        if (brk > 0 && text[brk] == '\n' && text[brk - 1] == '\r') brk--;
        return LineStart(text, brk);
    }

    /// <summary>Where the line after the one ending at <paramref name="end"/> starts ("\r\n" is one break).</summary>
    public static int NextLine(string text, int end) =>
        end < text.Length && text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? end + 2 : end + 1;

    public static int SkipSpaces(string text, int at, int end)
    {
        while (at < end && char.IsWhiteSpace(text[at])) at++;
        return at;
    }

    // Digits then up to three lower-case letters ("29a"), or for a letter one to three lower-case
    // letters alone ("b"), then the closing character and a space or the line's end.
    private static bool Marker(string text, int at, int end, char close, bool digits, out ReadOnlySpan<char> number, out int markerEnd)
    {
        int i = at;
        if (digits)
            while (i < end && i - at < 9 && char.IsAsciiDigit(text[i])) i++;
        int lettersAt = i;
        while (i < end && i - lettersAt < 3 && char.IsAsciiLetterLower(text[i])) i++;
        bool marker = (digits ? lettersAt > at : i > at) && i < end && text[i] == close && (i + 1 == end || char.IsWhiteSpace(text[i + 1]));
        number = marker ? text.AsSpan(at, i - at) : default;
        markerEnd = marker ? i + 1 : 0;
        return marker;
    }
}
