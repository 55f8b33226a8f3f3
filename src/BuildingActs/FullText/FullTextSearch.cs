using Microsoft.Data.Sqlite;

namespace BuildingActs.FullText;

/// <summary>
/// One slice of a query's hits: the pages in order (acts by their best bm25 rank, then the act's
/// pages in order), then their text for fragments, read only for the slice.
/// </summary>
internal static class FullTextSearch
{
    private const string OrderedHits =
        "WITH hits AS (SELECT rowid AS id, rank FROM page_words WHERE page_words MATCH $match), " +
        "ranked AS (SELECT p.id, p.act, p.page, MIN(hits.rank) OVER (PARTITION BY p.act) AS best " +
        "FROM hits JOIN pages p ON p.id = hits.id) " +
        "SELECT ranked.id, a.path, a.name, ranked.page FROM ranked JOIN acts a ON a.id = ranked.act " +
        "ORDER BY ranked.best, ranked.act, ranked.page LIMIT $limit OFFSET $offset";

    public static FullTextResults Run(SqliteConnection connection, FullTextQuery query, int offset, int limit, CancellationToken cancel)
    {
        var found = new List<(long Id, string Path, string Name, int Page)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = OrderedHits;
            command.Parameters.AddWithValue("$match", query.ToMatchExpression());
            // One more than asked, to know whether more follow.
            command.Parameters.AddWithValue("$limit", (long)limit + 1);
            command.Parameters.AddWithValue("$offset", offset);
            using var reader = command.ExecuteReader();
            while (reader.Read())
                found.Add((reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt32(3)));
        }
        cancel.ThrowIfCancellationRequested();

        bool more = found.Count > limit;
        if (more) found.RemoveAt(found.Count - 1);

        var hits = new List<FullTextHit>(found.Count);
        using var text = connection.CreateCommand();
        text.CommandText = "SELECT text FROM pages WHERE id = $id";
        var id = text.Parameters.Add("$id", SqliteType.Integer);
        foreach (var hit in found)
        {
            id.Value = hit.Id;
            string pageText = text.ExecuteScalar() as string ?? "";
            var (fragment, terms) = FullTextFragment.Build(pageText, query);
            hits.Add(new FullTextHit(hit.Path, hit.Name, hit.Page, fragment, terms));
        }
        return new FullTextResults(hits, more);
    }
}
