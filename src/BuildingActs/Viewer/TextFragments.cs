using System.Text;

namespace BuildingActs;

/// <summary>
/// The short text a hit row shows: the word holding the searched text in bold, at most one clean
/// neighbour on each side (a second one only across a one-letter word), and the page. A neighbour
/// carrying a stop character ends the fragment on that side.
/// </summary>
public static class TextFragments
{
    /// <summary>Stop characters of the search list's rows.</summary>
    public static readonly char[] ListStops = ['.', ',', ')'];

    /// <summary>Stop characters of a stand-alone hit row.</summary>
    public static readonly char[] ItemStops = ['.', ','];

    private static readonly char[] Separators = [' ', '\r', '\n'];

    /// <summary>The fragment of <paramref name="text"/> for <paramref name="search"/> on the page
    /// numbered <paramref name="displayedPage"/>; null when no word contains the searched text.</summary>
    public static string? Prepare(string text, string search, int displayedPage, char[] stops)
    {
        var words = text.Split(Separators, StringSplitOptions.RemoveEmptyEntries);
        string needle = search.ToLowerInvariant();
        int k = Array.FindIndex(words, w => w.ToLowerInvariant().Contains(needle, StringComparison.Ordinal));
        if (k < 0 || needle.Length == 0) return null;

        bool Clean(int i) => words[i].IndexOfAny(stops) < 0;
        string prefix = "";
        if (k - 1 >= 0 && Clean(k - 1))
        {
            prefix = words[k - 1] + " ";
            if (k - 2 >= 0 && words[k - 1].Length <= 1 && Clean(k - 2)) prefix = words[k - 2] + " " + prefix.Trim();
        }
        string fragment = prefix.Trim() + " <b>" + words[k] + "</b>";
        if (k + 1 < words.Length && Clean(k + 1))
        {
            fragment = fragment.Trim() + " " + words[k + 1];
            if (k + 2 < words.Length && words[k + 1].Length <= 1 && Clean(k + 2)) fragment = fragment.Trim() + " " + words[k + 2];
        }
        return fragment + PageSuffix(displayedPage);
    }

    /// <summary>
    /// What a hit row shows when no single word holds the searched text (it has a space, say): the
    /// text on one line with its first occurrence of the searched text in bold, and the page.
    /// </summary>
    public static string Around(string text, string search, int displayedPage)
    {
        string line = string.Join(' ', text.Split(Separators, StringSplitOptions.RemoveEmptyEntries));
        int at = search.Length == 0 ? -1 : line.IndexOf(search.Trim(), StringComparison.OrdinalIgnoreCase);
        var b = new StringBuilder(line.Length + 24);
        if (at < 0) b.Append(line);
        else
        {
            int end = at + search.Trim().Length;
            b.Append(line, 0, at).Append("<b>").Append(line, at, end - at).Append("</b>").Append(line, end, line.Length - end);
        }
        return b.Append(PageSuffix(displayedPage)).ToString().Trim();
    }

    /// <summary>A hit row's text: the fragment rule, or the text around the hit where the rule has none.</summary>
    public static string ForHit(string text, string search, int displayedPage, char[] stops) =>
        Prepare(text, search, displayedPage, stops) ?? Around(text, search, displayedPage);

    /// <summary>The page note after a hit row's text: " (strona N)".</summary>
    public static string PageSuffix(int displayedPage) => " (strona " + displayedPage + ")";
}
