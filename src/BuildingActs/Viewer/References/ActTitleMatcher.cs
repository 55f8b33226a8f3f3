namespace BuildingActs;

/// <summary>
/// Finds the act of the library a reference names, by its date and title words against the
/// catalogue's display titles: "ustawy z dnia 7 lipca 1994 r. – Prawo budowlane" is the act whose
/// title has that date and whose words after it ("prawo budowlane") begin the reference's. Where
/// several do, the one with most words wins, so the amending act "o zmianie ustawy – Prawo
/// budowlane" is never taken for the act it amends. Immutable once built; thread-safe.
/// </summary>
public sealed class ActTitleMatcher
{
    /// <summary>An act of the library: its catalogue path and title.</summary>
    public sealed record LibraryAct(string Path, string Title);

    private readonly Dictionary<DateOnly, List<(string[] Words, LibraryAct Act)>> _byDate = new();

    public ActTitleMatcher(IEnumerable<LibraryAct> acts)
    {
        foreach (var act in acts)
        {
            // A display title read as a reference to itself gives its date and words.
            var mention = ReferenceRecogniser.Find(act.Title).FirstOrDefault(r => r.Target is { Unit: null, Act: not null }).Target?.Act;
            if (mention is null || mention.TitleWords.Length == 0) continue;
            if (!_byDate.TryGetValue(mention.Date, out var list)) _byDate[mention.Date] = list = new();
            list.Add((mention.TitleWords.Split(' '), act));
        }
    }

    /// <summary>The act the mention names, or null when the library has none of that date and title.</summary>
    public LibraryAct? Match(ActMention mention) => Match(mention, out _);

    /// <summary>As <see cref="Match(ActMention)"/>, with how many of the mention's title words the act's title takes.</summary>
    public LibraryAct? Match(ActMention mention, out int titleWords)
    {
        titleWords = 0;
        if (!_byDate.TryGetValue(mention.Date, out var candidates)) return null;
        var words = mention.TitleWords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        LibraryAct? best = null;
        int bestLength = 0;
        foreach (var (title, act) in candidates)
            if (title.Length > bestLength && title.Length <= words.Length && title.AsSpan().SequenceEqual(words.AsSpan(0, title.Length)))
                (best, bestLength) = (act, title.Length);
        titleWords = bestLength;
        return best;
    }
}
