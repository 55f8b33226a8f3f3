using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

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

    public static RankedOrder Ranked(SqliteTransaction snapshot, IndexedPages pages, FullTextQuery query)
    {
        var groups = query.Groups;
        if (groups.Count == 0 || pages.Rows == 0) return RankedOrder.Empty;
        var words = groups.Select(g => g.Select(w => WordPostings.Read(snapshot, pages, w)).ToArray()).ToArray();
        var hits = new Hits[groups.Count];
        try
        {
            for (int g = 0; g < groups.Count; g++)
                hits[g] = words[g].Length == 1 ? words[g][0].Hits(pages) : PhraseHits(snapshot, pages, words[g]);
            return Ranked(snapshot, pages, words, hits);
        }
        finally
        {
            foreach (var counted in hits) counted?.Dispose();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static RankedOrder Ranked(SqliteTransaction snapshot, IndexedPages pages, WordPostings[][] words, Hits[] hits)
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
        var ordinals = found.ToArray();
        // Read now, in this snapshot: the order works nearness out later, as far as it is read.
        foreach (var group in words)
            foreach (var word in group) word.ReadPositions(snapshot);
        return new RankedOrder(ids, ranks, candidates => Nearness(pages, words, candidates.Select(c => ordinals[c]).ToArray()));
    }

    /// <summary>A phrase's hits: its words one after another in the text or in the title.</summary>
    private static Hits PhraseHits(SqliteTransaction snapshot, IndexedPages pages, WordPostings[] words)
    {
        var each = new Hits[words.Length];
        var phrase = new Hits(pages.Count);
        try
        {
            for (int k = 0; k < words.Length; k++) each[k] = words[k].Hits(pages);
            foreach (var word in words) word.ReadPositions(snapshot);
            var sweep = new GroupSweep(pages, words);
            var (inText, inTitle) = (new List<int>(), new List<int>());
            for (int ordinal = 0; ordinal < pages.Count; ordinal++)
            {
                bool all = true;
                for (int k = 0; k < each.Length && all; k++) all = each[k].Text[ordinal] + each[k].Title[ordinal] > 0;
                if (!all) continue;
                sweep.Starts(ordinal, inText, inTitle);
                if (inText.Count + inTitle.Count == 0) continue;
                (phrase.Text[ordinal], phrase.Title[ordinal]) = (inText.Count, inTitle.Count);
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

    /// <summary>The factor of each of the pages (by ordinal) for its words standing together or close; the nearer tier wins.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static double[] Nearness(IndexedPages pages, WordPostings[][] words, int[] ordinals)
    {
        var factors = new double[ordinals.Length];
        // The pages in ordinal order, the postings' own.
        var order = Enumerable.Range(0, ordinals.Length).ToArray();
        Array.Sort(ordinals.ToArray(), order);
        var sweeps = words.Select(w => new GroupSweep(pages, w)).ToArray();
        var text = sweeps.Select(_ => new List<int>()).ToArray();
        var title = sweeps.Select(_ => new List<int>()).ToArray();
        var window = new NearWindow(words.Select(w => w.Length).ToArray());
        foreach (int i in order)
        {
            for (int g = 0; g < sweeps.Length; g++) sweeps[g].Starts(ordinals[i], text[g], title[g]);
            int between = Math.Min(window.Between(text), window.Between(title));
            factors[i] = between <= FullTextSearch.TogetherSpan ? FullTextSearch.TogetherBonus
                : between <= FullTextSearch.CloseSpan ? FullTextSearch.CloseBonus : 1;
        }
        return factors;
    }
}

/// <summary>Where a word or phrase starts on a page, in the text and in the title, page by page in ordinal order.
/// A page's words are in the one segment that holds its act, so only that segment's postings are walked for it.</summary>
internal sealed class GroupSweep
{
    private readonly IndexedPages _pages;
    // For each word of the group, its segments' cursors with the range of acts each segment holds.
    private readonly (long FirstAct, long LastAct, PositionCursor[] Cursors)[][] _segments;
    private readonly int[] _segment;
    private readonly List<int>[] _text, _title;

    public GroupSweep(IndexedPages pages, WordPostings[] words)
    {
        _pages = pages;
        _segments = words.Select(w => w.BySegment.Select(s => (s.FirstAct, s.LastAct,
            Enumerable.Range(s.First, s.Count).Select(i => new PositionCursor(w.Docs[i], w.Positions[i], pages)).ToArray())).ToArray()).ToArray();
        _segment = new int[words.Length];
        _text = words.Select(_ => new List<int>()).ToArray();
        _title = words.Select(_ => new List<int>()).ToArray();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Starts(int ordinal, List<int> text, List<int> title)
    {
        text.Clear();
        title.Clear();
        long act = _pages.Ids[ordinal] >> FullTextDatabase.PageBits;
        for (int k = 0; k < _segments.Length; k++)
        {
            _text[k].Clear();
            _title[k].Clear();
            var segments = _segments[k];
            while (_segment[k] < segments.Length && segments[_segment[k]].LastAct < act) _segment[k]++;
            if (_segment[k] == segments.Length || segments[_segment[k]].FirstAct > act) return;
            int from = 0;
            foreach (var cursor in segments[_segment[k]].Cursors)
            {
                if (!cursor.MoveTo(ordinal)) continue;
                cursor.ReadPositions(_text[k], _title[k]);
                from++;
            }
            // Words of one prefix each give their positions in order; together they need sorting.
            if (from > 1)
            {
                _text[k].Sort();
                _title[k].Sort();
            }
        }
        Phrase(_text, text);
        Phrase(_title, title);
    }

    private static void Phrase(List<int>[] words, List<int> starts)
    {
        foreach (int start in words[0])
        {
            bool whole = true;
            for (int k = 1; k < words.Length && whole; k++) whole = words[k].BinarySearch(start + k) >= 0;
            if (whole) starts.Add(start);
        }
    }
}

/// <summary>
/// The fewest words between a query's words and phrases on a page, one of each taken: from the end of the
/// first of them to the start of the last. int.MaxValue when one is missing.
/// </summary>
internal sealed class NearWindow(int[] lengths)
{
    private long[] _starts = new long[64];
    private readonly int[] _inWindow = new int[lengths.Length];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Between(List<int>[] starts)
    {
        int count = 0;
        for (int g = 0; g < starts.Length; g++)
        {
            if (starts[g].Count == 0) return int.MaxValue;
            count += starts[g].Count;
        }
        if (_starts.Length < count) _starts = new long[Math.Max(count, _starts.Length * 2)];
        int n = 0;
        for (int g = 0; g < starts.Length; g++)
            foreach (int start in starts[g]) _starts[n++] = (long)start << 8 | (uint)g;
        var all = _starts.AsSpan(0, n);
        all.Sort();
        Array.Clear(_inWindow);
        int best = int.MaxValue, covered = 0, end = 0;
        for (int first = 0; first < n; first++)
        {
            while (end < n && covered < lengths.Length)
                if (_inWindow[(int)(all[end++] & 0xFF)]++ == 0) covered++;
            if (covered < lengths.Length) break;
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
