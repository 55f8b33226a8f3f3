using BuildingActs.FullText.Postings;

namespace BuildingActs.FullText;

/// <summary>
/// Slices of a query's hits. Every matching page is ranked (lower is better, see <see cref="PageRanking"/>);
/// a title's words weigh more than the text's, and words standing together or close raise a page's
/// rank. A slice takes the best pages not yet given, then groups them by act: acts in the order of their
/// best page in the slice, an act's pages in page order. A first slice reuses the order of the last
/// query until the index changes (by this process's build or another's); the slices after it go on in
/// their first slice's order, carried by the cursor. Text is read, and fragments made, only for
/// the slice. Used by one search at a time.
/// </summary>
internal sealed class FullTextSearch
{
    private string? _match;
    private long _generation;
    private long _dataVersion;
    private RankedOrder _order = RankedOrder.Empty;
    // The index's pages as of the last query, read again whenever the index changes.
    private IndexedPages? _pages;

    public FullTextResults Run(IndexReader connection, FullTextQuery query, int offset, int limit, long generation, CancellationToken cancel)
    {
        // One snapshot of the file for the whole slice, though the build commits meanwhile.
        using var snapshot = connection.BeginSnapshot();
        string match = query.ToMatchExpression();
        // Changes whenever another connection commits, another process's build included.
        long version = snapshot.Scalar("PRAGMA data_version");
        bool changed = generation != _generation || version != _dataVersion;
        if (match != _match || changed)
        {
            _match = null;
            _order = Order(snapshot, query, changed);
            (_match, _generation, _dataVersion) = (match, generation, version);
        }
        cancel.ThrowIfCancellationRequested();
        return Slice(snapshot, query, _order, offset, limit);
    }

    public FullTextResults Continue(IndexReader connection, FullTextCursor cursor, int limit)
    {
        using var snapshot = connection.BeginSnapshot();
        return Slice(snapshot, cursor.Query, cursor.Order, cursor.Next, limit);
    }

    private static FullTextResults Slice(IndexSnapshot snapshot, FullTextQuery query, RankedOrder order, int from, int limit)
    {
        var found = new List<(long Act, long Id, (string Path, string Name) Named, byte[] Packed)>(Math.Max(0, Math.Min(limit, order.Count - from)));
        var acts = new Dictionary<long, (string Path, string Name)?>();
        // All the slice's pages at once: settled one by one, each would take a look of its own.
        order.Settle(from + limit);
        using var actRow = snapshot.Prepare("SELECT path, name FROM acts WHERE id = $id");
        using var textRow = snapshot.Prepare("SELECT text FROM pages WHERE id = $id");
        int i = from;
        for (; i < order.Count && found.Count < limit; i++)
        {
            long id = order[i].Id;
            long act = id >> FullTextDatabase.PageBits;
            if (!acts.TryGetValue(act, out var known))
            {
                actRow.Reset().Bind("$id", act);
                acts[act] = known = actRow.Step() ? (actRow.Text(0), actRow.Text(1)) : null;
            }
            // An act gone since the order was taken is left out.
            if (known is not { } named || !textRow.Reset().Bind("$id", id).Step() || !textRow.IsBlob(0)) continue;
            found.Add((act, id, named, textRow.Blob(0)));
        }
        // The fragments on the pool's threads side by side: each page's is its own, and together they are most
        // of a slice's time.
        var hits = new (long Act, FullTextHit Hit)[found.Count];
        PoolFor.Run(found.Count, k =>
        {
            var (act, id, named, packed) = found[k];
            var (fragment, terms) = FullTextFragment.Build(PageTextPacking.Unpack(packed), query);
            hits[k] = (act, new FullTextHit(named.Path, named.Name, (int)(id & ((1L << FullTextDatabase.PageBits) - 1)), fragment, terms));
        });
        return new FullTextResults(Grouped(hits), i < order.Count ? new FullTextCursor(query, order, i) : null);
    }

    /// <summary>Hits best first, grouped by act: acts by their best hit, an act's pages in order.</summary>
    private static List<FullTextHit> Grouped((long Act, FullTextHit Hit)[] best)
    {
        // By hand rather than by a LINQ order over tuples: a slice is a few dozen hits, and a command-line
        // search would compile the generic sort for them at every start.
        var acts = new List<long>();
        foreach (var (act, _) in best)
            if (!acts.Contains(act)) acts.Add(act);
        var grouped = new List<FullTextHit>(best.Length);
        foreach (long act in acts)
        {
            int from = grouped.Count;
            foreach (var (of, hit) in best)
            {
                if (of != act) continue;
                // The act's pages in page order: few, so each goes in where it belongs.
                int at = grouped.Count;
                while (at > from && grouped[at - 1].Page > hit.Page) at--;
                grouped.Insert(at, hit);
            }
        }
        return grouped;
    }

    /// <summary>How much more a title's word weighs than a word of the text, and the bonus when the title
    /// holds every word of the query: a title that names the matter beats text that mentions it.</summary>
    public const double TitleWeight = 3, TitleBonus = 3;

    /// <summary>Words within this many others of each other count as standing together, and within
    /// <see cref="CloseSpan"/> as close; their pages' ranks are multiplied by the bonus.</summary>
    public const int TogetherSpan = 1, CloseSpan = 10;
    public const double TogetherBonus = 2, CloseBonus = 1.5;

    private RankedOrder Order(IndexSnapshot snapshot, FullTextQuery query, bool changed)
    {
        if (changed || _pages is null) _pages = IndexedPages.Read(snapshot);
        return PageRanking.Ranked(snapshot, _pages, query);
    }

    /// <summary>The matching pages with their ranks, best first; pages of equal rank in the order of their ids.</summary>
    public static (double Rank, long Id)[] Ranked(IndexSnapshot snapshot, FullTextQuery query)
    {
        var order = PageRanking.Ranked(snapshot, IndexedPages.Read(snapshot), query);
        return Enumerable.Range(0, order.Count).Select(i => order[i]).ToArray();
    }
}
