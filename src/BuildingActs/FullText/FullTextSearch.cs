using Microsoft.Data.Sqlite;

namespace BuildingActs.FullText;

/// <summary>
/// Slices of a query's hits. The index gives every matching page with its bm25 rank (lower is
/// better); pages are ordered here, acts by their best page, then an act's pages in order. A first
/// slice reuses the order of the last query until the index changes; the slices after it go on in
/// their first slice's order, carried by the cursor. Text is read, and fragments made, only for
/// the slice. Used by one search at a time.
/// </summary>
internal sealed class FullTextSearch
{
    private string? _match;
    private long _generation;
    private long[] _order = [];

    public FullTextResults Run(SqliteConnection connection, FullTextQuery query, int offset, int limit, long generation, CancellationToken cancel)
    {
        // One snapshot of the file for the whole slice, though the build commits meanwhile.
        using var snapshot = connection.BeginTransaction(deferred: true);
        string match = query.ToMatchExpression();
        if (match != _match || generation != _generation)
        {
            _match = null;
            _order = Order(snapshot, match);
            (_match, _generation) = (match, generation);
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
        var hits = new List<FullTextHit>(Math.Max(0, Math.Min(limit, order.Length - from)));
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
            hits.Add(new FullTextHit(named.Path, named.Name, (int)(id & ((1L << FullTextDatabase.PageBits) - 1)), fragment, terms));
        }
        return new FullTextResults(hits, i < order.Length ? new FullTextCursor(query, order, i) : null);
    }

    private static long[] Order(SqliteTransaction snapshot, string match)
    {
        var pages = new List<(long Id, double Rank)>();
        using (var command = snapshot.Connection!.CreateCommand())
        {
            command.Transaction = snapshot;
            command.CommandText = "SELECT rowid, rank FROM page_words WHERE page_words MATCH $match";
            command.Parameters.AddWithValue("$match", match);
            using var reader = command.ExecuteReader();
            while (reader.Read()) pages.Add((reader.GetInt64(0), reader.GetDouble(1)));
        }
        var best = new Dictionary<long, double>();
        foreach (var (id, rank) in pages)
        {
            long act = id >> FullTextDatabase.PageBits;
            if (!best.TryGetValue(act, out double known) || rank < known) best[act] = rank;
        }
        var keys = new (double Best, long Id)[pages.Count];
        for (int i = 0; i < pages.Count; i++)
            keys[i] = (best[pages[i].Id >> FullTextDatabase.PageBits], pages[i].Id);
        // Ids of one act are its pages in order, and acts of equal rank stay apart by id.
        Array.Sort(keys);
        return Array.ConvertAll(keys, k => k.Id);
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
