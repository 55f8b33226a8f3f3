using BuildingActs.FullText;
using Microsoft.Data.Sqlite;

namespace BuildingActs.Tests.FullText;

/// <summary>
/// The ranking of an index's pages as an FTS5 table of the same folded pages and titles gives it: bm25 with
/// the title's weight, the title bonus by the acts' titles, NEAR queries for the nearness tiers. What the
/// index's own postings and scoring must agree with.
/// </summary>
internal static class Fts5Oracle
{
    public static List<(string Path, int Page, double Rank)> Ranked(string database, FullTextQuery query)
    {
        using var index = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        index.Open();
        using var oracle = new SqliteConnection("Data Source=:memory:");
        oracle.Open();
        Exec(oracle, "CREATE VIRTUAL TABLE t USING fts5(words, title, content='', tokenize='unicode61 remove_diacritics 0')");
        var acts = new Dictionary<long, (string Path, string Title)>();
        using (var read = index.CreateCommand())
        {
            read.CommandText = "SELECT id, path, title FROM acts";
            using var reader = read.ExecuteReader();
            while (reader.Read()) acts[reader.GetInt64(0)] = (reader.GetString(1), reader.GetString(2));
        }
        using (var read = index.CreateCommand())
        {
            read.CommandText = "SELECT id, text FROM pages";
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                long id = reader.GetInt64(0);
                string words = PolishFolding.Fold(PageTextPacking.Unpack((byte[])reader[1]));
                string title = (id & 0xFFFFF) == 0 ? acts[id >> 20].Title : "";
                if (FullTextWords.Find(words + " " + title).Count == 0) continue;
                using var insert = oracle.CreateCommand();
                insert.CommandText = "INSERT INTO t(rowid, words, title) VALUES ($id, $words, $title)";
                insert.Parameters.AddWithValue("$id", id);
                insert.Parameters.AddWithValue("$words", words);
                insert.Parameters.AddWithValue("$title", title);
                insert.ExecuteNonQuery();
            }
        }
        var ranks = new Dictionary<long, double>();
        foreach (var (id, rank) in Match(oracle, "rowid, bm25(t, 1.0, 3.0)", query.ToMatchExpression()))
        {
            bool titled = (id & 0xFFFFF) == 0 && FullTextFragment.HoldsAll(acts[id >> 20].Title, query);
            ranks[id] = titled ? rank * FullTextSearch.TitleBonus : rank;
        }
        if (query.Groups.Count > 1)
        {
            var near = new HashSet<long>();
            foreach (var (span, bonus) in new[] { (FullTextSearch.TogetherSpan, FullTextSearch.TogetherBonus), (FullTextSearch.CloseSpan, FullTextSearch.CloseBonus) })
                foreach (var (id, _) in Match(oracle, "rowid, 0.0", query.ToNearExpression(span)))
                    if (near.Add(id)) ranks[id] *= bonus;
        }
        return ranks.Select(r => (acts[r.Key >> 20].Path, (int)(r.Key & 0xFFFFF), r.Value)).ToList();
    }

    private static List<(long Id, double Rank)> Match(SqliteConnection connection, string columns, string match)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {columns} FROM t WHERE t MATCH $match";
        command.Parameters.AddWithValue("$match", match);
        using var reader = command.ExecuteReader();
        var rows = new List<(long, double)>();
        while (reader.Read()) rows.Add((reader.GetInt64(0), reader.GetDouble(1)));
        return rows;
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
