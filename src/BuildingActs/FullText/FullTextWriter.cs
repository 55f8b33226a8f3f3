using Microsoft.Data.Sqlite;

namespace BuildingActs.FullText;

/// <summary>The build's writes to the index: each act's change is one transaction.</summary>
internal sealed class FullTextWriter(SqliteConnection connection) : IDisposable
{
    public sealed record StoredAct(long Id, string Name, long Size, byte[] Hash);

    public Dictionary<string, StoredAct> KnownActs()
    {
        var acts = new Dictionary<string, StoredAct>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, path, name, size, hash FROM acts";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            acts[reader.GetString(1)] = new StoredAct(reader.GetInt64(0), reader.GetString(2), reader.GetInt64(3), (byte[])reader[4]);
        return acts;
    }

    public void Remove(IReadOnlyList<string> paths)
    {
        if (paths.Count == 0) return;
        using var transaction = connection.BeginTransaction();
        foreach (var path in paths)
            Delete(transaction, path);
        transaction.Commit();
    }

    public void Rename(long id, string name)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE acts SET name = $name WHERE id = $id";
        command.Parameters.AddWithValue("$name", name);
        command.Parameters.AddWithValue("$id", id);
        command.ExecuteNonQuery();
    }

    /// <summary>Replaces the act's pages with <paramref name="pages"/>, in one transaction.</summary>
    public void Put(FullTextAct act, long size, byte[] hash, string[] pages)
    {
        using var transaction = connection.BeginTransaction();
        Delete(transaction, act.Path);

        long actId;
        using (var insertAct = Command(transaction,
                   "INSERT INTO acts(path, name, size, hash) VALUES ($path, $name, $size, $hash) RETURNING id"))
        {
            insertAct.Parameters.AddWithValue("$path", act.Path);
            insertAct.Parameters.AddWithValue("$name", act.Name);
            insertAct.Parameters.AddWithValue("$size", size);
            insertAct.Parameters.AddWithValue("$hash", hash);
            actId = (long)insertAct.ExecuteScalar()!;
        }

        using var insertPage = Command(transaction, "INSERT INTO pages(act, page, text) VALUES ($act, $page, $text) RETURNING id");
        var pageAct = insertPage.Parameters.Add("$act", SqliteType.Integer);
        var pageNumber = insertPage.Parameters.Add("$page", SqliteType.Integer);
        var pageText = insertPage.Parameters.Add("$text", SqliteType.Text);
        using var insertWords = Command(transaction, "INSERT INTO page_words(rowid, words) VALUES ($id, $words)");
        var wordsId = insertWords.Parameters.Add("$id", SqliteType.Integer);
        var words = insertWords.Parameters.Add("$words", SqliteType.Text);

        pageAct.Value = actId;
        for (int page = 0; page < pages.Length; page++)
        {
            pageNumber.Value = page;
            pageText.Value = pages[page];
            wordsId.Value = (long)insertPage.ExecuteScalar()!;
            words.Value = PolishFolding.Fold(pages[page]);
            insertWords.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private void Delete(SqliteTransaction transaction, string path)
    {
        using var command = Command(transaction,
            "DELETE FROM page_words WHERE rowid IN (SELECT p.id FROM pages p JOIN acts a ON a.id = p.act WHERE a.path = $path);" +
            "DELETE FROM pages WHERE act IN (SELECT id FROM acts WHERE path = $path);" +
            "DELETE FROM acts WHERE path = $path;");
        command.Parameters.AddWithValue("$path", path);
        command.ExecuteNonQuery();
    }

    private SqliteCommand Command(SqliteTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }

    public void Dispose() { }
}
