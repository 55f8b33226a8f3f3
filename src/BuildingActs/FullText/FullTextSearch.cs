using Microsoft.Data.Sqlite;

namespace BuildingActs.FullText;

/// <summary>
/// Slices of a query's hits. The index gives every matching page with its rank (lower is better);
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
    private long[] _order = [];

    public FullTextResults Run(SqliteConnection connection, FullTextQuery query, int offset, int limit, long generation, CancellationToken cancel)
    {
        // One snapshot of the file for the whole slice, though the build commits meanwhile.
        using var snapshot = connection.BeginTransaction(deferred: true);
        string match = query.ToMatchExpression();
        // Changes whenever another connection commits, another process's build included.
        long version = FullTextDatabase.Scalar(connection, "PRAGMA data_version", snapshot);
        if (match != _match || generation != _generation || version != _dataVersion)
        {
            _match = null;
            _order = Order(snapshot, query);
            (_match, _generation, _dataVersion) = (match, generation, version);
        }
        cancel.ThrowIfCancellationRequested();
        return Slice(snapshot, query, _order, offset, limit);
    }

    public FullTextResults Continue(SqliteConnection connection, FullTextCursor cursor, int limit)
    {
        using var snapshot = connection.BeginTransaction(deferred: true);
        return Slice(snapshot, cursor.Query, cursor.Order, cursor.Next, limit);
    }

    private static FullTextResults Slice(SqliteTransaction snapshot, FullTextQuery query, long[] order, int from, int limit)
    {
        var hits = new List<(long Act, FullTextHit Hit)>(Math.Max(0, Math.Min(limit, order.Length - from)));
        var acts = new Dictionary<long, (string Path, string Name)?>();
        using var actCommand = Command(snapshot, "SELECT path, name FROM acts WHERE id = $id", out var actId);
        using var textCommand = Command(snapshot, "SELECT text FROM pages WHERE id = $id", out var pageId);
        int i = from;
        for (; i < order.Length && hits.Count < limit; i++)
        {
            long id = order[i];
            long act = id >> FullTextDatabase.PageBits;
            if (!acts.TryGetValue(act, out var known))
            {
                actId.Value = act;
                using var reader = actCommand.ExecuteReader();
                acts[act] = known = reader.Read() ? (reader.GetString(0), reader.GetString(1)) : null;
            }
            pageId.Value = id;
            // An act gone since the order was taken is left out.
            if (known is not { } named || textCommand.ExecuteScalar() is not byte[] packed) continue;
            var (fragment, terms) = FullTextFragment.Build(PageTextPacking.Unpack(packed), query);
            hits.Add((act, new FullTextHit(named.Path, named.Name, (int)(id & ((1L << FullTextDatabase.PageBits) - 1)), fragment, terms)));
        }
        return new FullTextResults(Grouped(hits), i < order.Length ? new FullTextCursor(query, order, i) : null);
    }

    /// <summary>Hits best first, grouped by act: acts by their best hit, an act's pages in order.</summary>
    private static List<FullTextHit> Grouped(List<(long Act, FullTextHit Hit)> best)
    {
        var firstSeen = new Dictionary<long, int>();
        foreach (var (act, _) in best) firstSeen.TryAdd(act, firstSeen.Count);
        return best.OrderBy(h => firstSeen[h.Act]).ThenBy(h => h.Hit.Page).Select(h => h.Hit).ToList();
    }

    /// <summary>How much more a title's word weighs than a word of the text, and the bonus when the title
    /// holds every word of the query: a title that names the matter beats text that mentions it.</summary>
    public const double TitleWeight = 3, TitleBonus = 3;

    /// <summary>Words within this many others of each other count as standing together, and within
    /// <see cref="CloseSpan"/> as close; their pages' ranks are multiplied by the bonus.</summary>
    public const int TogetherSpan = 1, CloseSpan = 10;
    public const double TogetherBonus = 2, CloseBonus = 1.5;

    private static long[] Order(SqliteTransaction snapshot, FullTextQuery query) =>
        Array.ConvertAll(Ranked(snapshot, query), p => p.Id);

    /// <summary>The matching pages with their ranks, best first. The title bonus is worked out from the
    /// acts' titles here rather than asked of the index, which would gather every page of the words again.</summary>
    public static (double Rank, long Id)[] Ranked(SqliteTransaction snapshot, FullTextQuery query)
    {
        var ids = new List<long>();
        var ranks = new List<double>();
        Read(snapshot, query.ToMatchExpression(), (id, rank) =>
        {
            ids.Add(id);
            ranks.Add(rank);
        });
        if (ids.Count == 0) return [];
        var pages = new (double Rank, long Id)[ids.Count];
        var titled = TitledActs(snapshot, query);
        for (int i = 0; i < pages.Length; i++)
        {
            long id = ids[i];
            bool title = (id & PageMask) == 0 && titled.Contains(id >> FullTextDatabase.PageBits);
            pages[i] = (title ? ranks[i] * TitleBonus : ranks[i], id);
        }
        if (query.Groups.Count > 1) Nearness(snapshot, query, pages);
        // Pages of equal rank stay in the order of their ids: acts, then pages.
        Array.Sort(pages);
        return pages;
    }

    private const long PageMask = (1L << FullTextDatabase.PageBits) - 1;

    /// <summary>The acts whose (folded, indexed) title holds every word of the query.</summary>
    private static HashSet<long> TitledActs(SqliteTransaction snapshot, FullTextQuery query)
    {
        var acts = new HashSet<long>();
        using var command = snapshot.Connection!.CreateCommand();
        command.Transaction = snapshot;
        command.CommandText = "SELECT id, title FROM acts WHERE title <> ''";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            if (FullTextFragment.HoldsAll(reader.GetString(1), query)) acts.Add(reader.GetInt64(0));
        return acts;
    }

    /// <summary>Raises the pages whose words stand together or close; the nearer tier first, so a page in
    /// both takes the larger bonus only.</summary>
    private static void Nearness(SqliteTransaction snapshot, FullTextQuery query, (double Rank, long Id)[] pages)
    {
        var bonus = new Dictionary<long, double>();
        foreach (var (span, factor) in new[] { (TogetherSpan, TogetherBonus), (CloseSpan, CloseBonus) })
            ReadIds(snapshot, query.ToNearExpression(span), id => bonus.TryAdd(id, factor));
        if (bonus.Count == 0) return;
        for (int i = 0; i < pages.Length; i++)
            if (bonus.TryGetValue(pages[i].Id, out double factor)) pages[i].Rank *= factor;
    }

    private static void Read(SqliteTransaction snapshot, string match, Action<long, double> page)
    {
        // bm25 is lower for better pages; the weights are the columns': words, title.
        using var command = Match(snapshot, $"rowid, bm25(page_words, 1.0, {TitleWeight.ToString(System.Globalization.CultureInfo.InvariantCulture)})", match);
        using var reader = command.ExecuteReader();
        while (reader.Read()) page(reader.GetInt64(0), reader.GetDouble(1));
    }

    /// <summary>The matching pages only: unranked, since bm25 would gather the words' pages once more for its weights.</summary>
    private static void ReadIds(SqliteTransaction snapshot, string match, Action<long> page)
    {
        using var command = Match(snapshot, "rowid", match);
        using var reader = command.ExecuteReader();
        while (reader.Read()) page(reader.GetInt64(0));
    }

    private static SqliteCommand Match(SqliteTransaction snapshot, string columns, string match)
    {
        var command = snapshot.Connection!.CreateCommand();
        command.Transaction = snapshot;
        command.CommandText = $"SELECT {columns} FROM page_words WHERE page_words MATCH $match";
        command.Parameters.AddWithValue("$match", match);
        return command;
    }

    private static SqliteCommand Command(SqliteTransaction snapshot, string sql, out SqliteParameter id)
    {
        var command = snapshot.Connection!.CreateCommand();
        command.Transaction = snapshot;
        command.CommandText = sql;
        id = command.Parameters.Add("$id", SqliteType.Integer);
        return command;
    }
}
