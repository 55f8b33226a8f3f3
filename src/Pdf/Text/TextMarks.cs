namespace BuildingActs.Pdf;

/// <summary>
/// Characters of page text that stand for something other than a letter. Page text keeps one
/// character per PDFium character index, so these fill the places that have no readable character.
/// </summary>
public static class TextMarks
{
    /// <summary>PDFium's mark for a hyphen that breaks a word at a line end: search joins the word
    /// across it, and text shown or copied leaves it out. It also fills the place of a spacing
    /// accent composed into its letter ("Garc´ıa" reads "García"; see <see cref="WordGaps"/>).</summary>
    public const char LineEndHyphen = '\uFFFE';

    /// <summary>A character that never matches a query: a glyph without a Unicode value, a character
    /// outside the visible page box, or one that does not fit in one UTF-16 unit.</summary>
    public const char Hidden = '\uFFFF';

    /// <summary>Whether a character is one of these marks.</summary>
    public static bool IsMark(char c) => c >= LineEndHyphen;

    /// <summary>The text as a reader sees it: the marks left out.</summary>
    public static string Readable(ReadOnlySpan<char> text)
    {
        if (text.IndexOfAnyInRange(LineEndHyphen, Hidden) < 0)
            return text.ToString();
        var builder = new System.Text.StringBuilder(text.Length);
        foreach (char c in text)
            if (!IsMark(c)) builder.Append(c);
        return builder.ToString();
    }
}
