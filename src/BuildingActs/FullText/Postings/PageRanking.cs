namespace BuildingActs.FullText.Postings;

/// <summary>
/// Every page that holds all of a query's words and phrases, with its rank (lower is better): Okapi BM25
/// over the text and the title (k1 1.2, b 0.75, the title's hits weighing <see cref="FullTextSearch.TitleWeight"/>,
/// each word's or phrase's idf floored just above 0, the page's length its words in both), times the
/// title bonus on an act's first page when its title holds them all, times the nearness bonus when they
/// all stand within a span of each other in the text or in the title.
/// </summary>
internal static class PageRanking
{
    private const double K1 = 1.2, B = 0.75;

    public static RankedOrder Ranked(IndexSnapshot snapshot, IndexedPages pages, FullTextQuery query)
    {
        var groups = query.Groups;
        if (groups.Count == 0 || pages.Rows == 0) return RankedOrder.Empty;
        var words = groups.Select(g => g.Select(w => WordPostings.Read(snapshot, pages, w)).ToArray()).ToArray();
        var hits = new Hits[groups.Count];
        try
        {
            // A phrase's reads its positions, in the snapshot: one group at a time then.
            if (groups.Any(g => g.Count > 1))
                for (int g = 0; g < groups.Count; g++)
                    hits[g] = words[g].Length == 1 ? words[g][0].Hits(pages) : PhraseHits(snapshot, pages, words[g]);
            else PoolFor.Run(groups.Count, g => hits[g] = words[g][0].Hits(pages));
            return Ranked(snapshot, pages, words, hits);
        }
        finally
        {
            foreach (var counted in hits) counted?.Dispose();
        }
    }

    private static RankedOrder Ranked(IndexSnapshot snapshot, IndexedPages pages, WordPostings[][] words, Hits[] hits)
    {
        var found = new List<int>();
        for (int ordinal = 0; ordinal < pages.Count; ordinal++)
        {
            bool all = true;
            for (int g = 0; g < hits.Length && all; g++) all = hits[g].Text[ordinal] + hits[g].Title[ordinal] > 0;
            if (all) found.Add(ordinal);
        }
        if (found.Count == 0) return RankedOrder.Empty;

        double averageLength = (double)pages.Words / pages.Rows;
        var idf = new double[hits.Length];
        for (int g = 0; g < idf.Length; g++)
        {
            idf[g] = Math.Log((pages.Rows - hits[g].Pages + 0.5) / (hits[g].Pages + 0.5));
            if (idf[g] <= 0) idf[g] = 1e-6;
        }
        var ids = new long[found.Count];
        var ranks = new double[found.Count];
        for (int i = 0; i < found.Count; i++)
        {
            int ordinal = found[i];
            double length = pages.Lengths[ordinal], score = 0;
            bool titled = (pages.Ids[ordinal] & IndexedPages.PageMask) == 0;
            for (int g = 0; g < hits.Length; g++)
            {
                double frequency = hits[g].Text[ordinal] + FullTextSearch.TitleWeight * hits[g].Title[ordinal];
                score += idf[g] * (frequency * (K1 + 1) / (frequency + K1 * (1 - B + B * length / averageLength)));
                titled &= hits[g].Title[ordinal] > 0;
            }
            ranks[i] = titled ? -score * FullTextSearch.TitleBonus : -score;
            ids[i] = pages.Ids[ordinal];
        }
        if (hits.Length == 1) return new RankedOrder(ids, ranks, null);
        // Where the words are on every page found, read now in this snapshot (and the hits counted, so the
        // postings are walked once more only): the order works nearness out later, as far as it is read.
        foreach (var group in words)
            foreach (var word in group) word.ReadPositions(snapshot);
        var index = new int[pages.Count];
        IntArrays.Fill(index, -1);
        for (int i = 0; i < found.Count; i++) index[found[i]] = i;
        // Each group's on a thread of its own: they are read from the postings independently.
        var starts = new GroupStarts[words.Length];
        PoolFor.Run(words.Length, g => starts[g] = words[g].Length == 1
            ? GroupStarts.OfWord(pages, words[g][0], index, found.Count, hits[g])
            : GroupStarts.Of(pages, words[g], index, found.Count));
        var lengths = new int[words.Length];
        for (int g = 0; g < words.Length; g++) lengths[g] = words[g].Length;
        return new RankedOrder(ids, ranks, candidates => Nearness(starts, lengths, candidates));
    }

    /// <summary>A phrase's hits: its words one after another in the text or in the title.</summary>
    private static Hits PhraseHits(IndexSnapshot snapshot, IndexedPages pages, WordPostings[] words)
    {
        var each = new Hits[words.Length];
        var phrase = new Hits(pages.Count);
        try
        {
            for (int k = 0; k < words.Length; k++) each[k] = words[k].Hits(pages);
            // The pages with all its words, the only ones it can be on.
            var index = new int[pages.Count];
            int count = 0;
            for (int ordinal = 0; ordinal < pages.Count; ordinal++)
            {
                bool all = true;
                for (int k = 0; k < each.Length && all; k++) all = each[k].Text[ordinal] + each[k].Title[ordinal] > 0;
                index[ordinal] = all ? count++ : -1;
            }
            foreach (var word in words) word.ReadPositions(snapshot);
            var starts = GroupStarts.Of(pages, words, index, count);
            for (int ordinal = 0; ordinal < pages.Count; ordinal++)
            {
                if (index[ordinal] < 0) continue;
                var (inText, inTitle) = (starts.Text(index[ordinal]).Length, starts.Title(index[ordinal]).Length);
                if (inText + inTitle == 0) continue;
                (phrase.Text[ordinal], phrase.Title[ordinal]) = (inText, inTitle);
                phrase.Pages++;
            }
            return phrase;
        }
        catch
        {
            phrase.Dispose();
            throw;
        }
        finally
        {
            foreach (var counted in each) counted?.Dispose();
        }
    }

    /// <summary>The factor of each of the candidates for its words standing together or close; the nearer tier wins.</summary>
    private static double[] Nearness(GroupStarts[] starts, int[] lengths, int[] candidates)
    {
        var factors = new double[candidates.Length];
        var window = new NearWindow(starts, lengths);
        for (int i = 0; i < candidates.Length; i++)
        {
            int between = Math.Min(window.Between(candidates[i], inTitle: false), window.Between(candidates[i], inTitle: true));
            factors[i] = between <= FullTextSearch.TogetherSpan ? FullTextSearch.TogetherBonus
                : between <= FullTextSearch.CloseSpan ? FullTextSearch.CloseBonus : 1;
        }
        return factors;
    }
}

/// <summary>
/// The fewest words between a query's words and phrases on a page, one of each taken: from the end of the
/// first of them to the start of the last; exact up to <see cref="FullTextSearch.CloseSpan"/>, only said to be
/// more past it, since no bonus tells farther apart. int.MaxValue when one is missing.
/// </summary>
/// <remarks>
/// Any such stretch holds a start of the group with the fewest starts, and lies within the close span (and a
/// phrase's length) of it on either side; so only the few starts around each of those are looked at, not all.
/// </remarks>
/// <param name="lengths">Each group's length in words: a phrase's, or one for a word alone.</param>
internal sealed class NearWindow(GroupStarts[] groups, int[] lengths)
{
    private readonly int _reach = FullTextSearch.CloseSpan + Longest(lengths);
    private readonly List<long> _near = new();
    private readonly int[] _inWindow = new int[groups.Length];

    public int Between(int page, bool inTitle)
    {
        int fewest = -1, fewestCount = int.MaxValue;
        for (int g = 0; g < groups.Length; g++)
        {
            int of = Starts(g, page, inTitle).Length;
            if (of == 0) return int.MaxValue;
            if (of < fewestCount) (fewest, fewestCount) = (g, of);
        }
        int best = int.MaxValue;
        foreach (int anchor in Starts(fewest, page, inTitle))
        {
            _near.Clear();
            for (int g = 0; g < groups.Length; g++)
            {
                var starts = Starts(g, page, inTitle);
                int i = starts.BinarySearch(anchor - _reach);
                for (i = i < 0 ? ~i : i; i < starts.Length && starts[i] <= anchor + _reach; i++)
                    _near.Add((long)starts[i] << 8 | (uint)g);
            }
            best = Math.Min(best, Window(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_near)));
            if (best <= FullTextSearch.TogetherSpan) break;
        }
        return best;
    }

    private static int Longest(int[] lengths)
    {
        int longest = 0;
        foreach (int length in lengths) longest = Math.Max(longest, length);
        return longest;
    }

    private ReadOnlySpan<int> Starts(int group, int page, bool inTitle) => inTitle ? groups[group].Title(page) : groups[group].Text(page);

    /// <summary>The fewest words between, over starts (each shifted left by 8, its group below).</summary>
    private int Window(Span<long> all)
    {
        Sorting.Sort(all);
        Array.Clear(_inWindow);
        int best = int.MaxValue, covered = 0, end = 0;
        for (int first = 0; first < all.Length; first++)
        {
            while (end < all.Length && covered < groups.Length)
                if (_inWindow[(int)(all[end++] & 0xFF)]++ == 0) covered++;
            if (covered < groups.Length) break;
            int group = (int)(all[first] & 0xFF);
            best = Math.Min(best, (int)(all[end - 1] >> 8) - (int)(all[first] >> 8) - lengths[group]);
            if (--_inWindow[group] == 0) covered--;
        }
        return best;
    }
}

/// <summary>A word's or phrase's hits on each page (by ordinal) in the text and in the title, and on how many
/// pages; in arrays lent by the shared pool, since a query takes some the size of the library.</summary>
internal sealed class Hits : IDisposable
{
    public Hits(int pages)
    {
        Text = System.Buffers.ArrayPool<int>.Shared.Rent(pages);
        Title = System.Buffers.ArrayPool<int>.Shared.Rent(pages);
        Array.Clear(Text, 0, pages);
        Array.Clear(Title, 0, pages);
    }

    public int[] Text { get; private set; }
    public int[] Title { get; private set; }
    public int Pages { get; set; }

    public void Dispose()
    {
        if (Text.Length == 0) return;
        System.Buffers.ArrayPool<int>.Shared.Return(Text);
        System.Buffers.ArrayPool<int>.Shared.Return(Title);
        Text = Title = [];
    }
}
