using System.Text;
using BuildingActs.Pdf;

namespace BuildingActs;

/// <summary>
/// The reference a quote from an act is cited with, as Polish legal writing puts it after the quote:
/// "(art. 11 ust. 1 ustawy z dnia 7 lipca 1994 r. – Prawo budowlane)". It names the provision where
/// the selection starts (<see cref="ProvisionLocator"/>) and, for a selection over several units, the
/// range at the deepest level both ends share ("art. 11–12", "art. 11 ust. 1–3"); the act follows in
/// the genitive (<see cref="ActGenitive"/>). Where the selection starts in no article (an annex, a
/// chapter's title, a document that is no act) the citation names the page instead, after the title
/// as the lists show it: "(Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane, s. 12)".
/// </summary>
public static class ProvisionCitation
{
    /// <summary>
    /// The citation of the selection from <paramref name="start"/> to <paramref name="end"/> (end
    /// exclusive; either order) in the act titled <paramref name="actTitle"/> (its display title, as
    /// the lists show it), read from the page texts <paramref name="text"/> has already extracted: it
    /// never waits, and costs a walk over the lines from the selection back to its article's heading.
    /// When a page it needs is not in yet, that page is asked for first and this answer names the
    /// page; <see cref="ForAsync"/> waits for it instead.
    /// </summary>
    public static string For(string actTitle, PdfTextStore text, TextPosition start, TextPosition end)
    {
        string line = Compose(actTitle, Extracted(text, []), start, end, out int missing);
        if (missing >= 0) text.Prioritize(missing);
        return line;
    }

    /// <summary>The citation, waiting for the pages it needs to be extracted; an unreadable page reads as empty.</summary>
    public static async Task<string> ForAsync(string actTitle, PdfTextStore text, TextPosition start, TextPosition end, CancellationToken cancellation = default)
    {
        var unreadable = new HashSet<int>();
        for (int attempt = 0; ; attempt++)
        {
            string line = Compose(actTitle, Extracted(text, unreadable), start, end, out int missing);
            if (missing < 0) return line;
            // Each miss asks for twice the pages back of the one before, so a long walk back (an act
            // without articles, say) takes a few walks, not one per page.
            int from = Math.Max(0, missing - (1 << Math.Min(attempt, 20)) + 1);
            for (int page = missing; page >= from; page--)
            {
                if (text.TryGetPageText(page, out _) || unreadable.Contains(page)) continue;
                try { await text.WhenPageReady(page, cancellation).ConfigureAwait(false); }
                catch (PdfPageLoadException) { unreadable.Add(page); }
            }
        }
    }

    /// <summary>The citation from page texts given by <paramref name="pageText"/> (null for a page not
    /// at hand, which gives the page's form).</summary>
    public static string For(string actTitle, Func<int, string?> pageText, TextPosition start, TextPosition end) =>
        Compose(actTitle, pageText, start, end, out _);

    /// <summary>A quote with its citation under it: „text” and the citation's line.</summary>
    public static string Quote(string text, string citation) => "„" + text.Trim() + "”\n" + citation;

    private static Func<int, string?> Extracted(PdfTextStore text, HashSet<int> unreadable) =>
        // A place past the act's pages reads as empty text, never as a page to wait for.
        page => (uint)page >= (uint)text.PageCount ? ""
            : text.TryGetPageText(page, out var t) ? t : unreadable.Contains(page) || text.IsUnreadable(page) ? "" : null;

    private static string Compose(string actTitle, Func<int, string?> pageText, TextPosition start, TextPosition end, out int missing)
    {
        if (end.CompareTo(start) < 0) (start, end) = (end, start);
        start = FirstCharacter(pageText, start);
        end = LastCharacter(pageText, start, end);
        var first = ProvisionLocator.Locate(pageText, start, out missing);
        if (first is null || missing >= 0) return PageCitation(actTitle, start, end);
        var last = end == start ? first : ProvisionLocator.Locate(pageText, end, out missing);
        if (missing >= 0) return PageCitation(actTitle, start, end);
        string genitive = ActGenitive.Of(actTitle);
        string reference = Range(first, last);
        return "(" + (genitive.Length == 0 ? reference : reference + " " + genitive) + ")";
    }

    /// <summary>
    /// The reference of a selection from <paramref name="first"/> to <paramref name="last"/>: the
    /// levels both share, then at the first level where they differ the range of the two; where one
    /// ends has no such level, or none at all, the shared levels alone ("art. 11 ust. 3" from its
    /// lead-in to its point 5). Units of different kinds (art. and §) give the first alone.
    /// </summary>
    public static string Range(ProvisionPath first, ProvisionPath? last)
    {
        var b = new StringBuilder();
        if (last is null || last.Unit != first.Unit) return first.Label(0, first.Number);
        for (int level = 0; level < ProvisionPath.Depth; level++)
        {
            string? a = first.At(level), z = last.At(level);
            if (a is null || z is null)
            {
                if (a is null && z is null) continue;
                break;
            }
            if (b.Length > 0) b.Append(' ');
            b.Append(first.Label(level, a));
            if (a == z) continue;
            b.Append('–').Append(z);
            break;
        }
        return b.ToString();
    }

    private static string PageCitation(string actTitle, TextPosition start, TextPosition end) => ForPages(actTitle, start.Page, end.Page);

    /// <summary>The citation by pages (0-based, the last perhaps the first): "(Ustawa z dnia … – …, s. 12)".</summary>
    public static string ForPages(string actTitle, int firstPage, int lastPage)
    {
        string pages = lastPage > firstPage ? $"s. {firstPage + 1}–{lastPage + 1}" : $"s. {firstPage + 1}";
        string title = actTitle.Trim();
        return "(" + (title.Length == 0 ? pages : title + ", " + pages) + ")";
    }

    /// <summary>A selection that starts on spaces or line breaks starts at the text after them, on its page.</summary>
    private static TextPosition FirstCharacter(Func<int, string?> pageText, TextPosition start)
    {
        if (pageText(start.Page) is not { } text) return start;
        int i = Math.Clamp(start.Index, 0, text.Length);
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        return i < text.Length ? start with { Index = i } : start;
    }

    /// <summary>The last character selected that is not a space or line break, stepping back over
    /// pages of which nothing is selected (an end before a page's first character); the start when there is none.</summary>
    private static TextPosition LastCharacter(Func<int, string?> pageText, TextPosition start, TextPosition end)
    {
        for (var at = end; ; at = new TextPosition(at.Page - 1, int.MaxValue))
        {
            if (pageText(at.Page) is not { } text) return at.Page == end.Page ? end : at with { Index = 0 };
            int i = Math.Clamp(at.Index, 0, text.Length) - 1;
            int floor = at.Page == start.Page ? start.Index : 0;
            while (i >= floor && char.IsWhiteSpace(text[i])) i--;
            if (i >= floor) return at with { Index = i };
            if (at.Page <= start.Page) return start;
        }
    }
}
