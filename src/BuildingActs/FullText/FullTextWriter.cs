using Microsoft.Data.Sqlite;

namespace BuildingActs.FullText;

/// <summary>An act read and ready to write: its text packed for fragments and folded for the index.</summary>
internal sealed record PreparedAct(FullTextAct Act, long Size, byte[] Hash, byte[][] PackedPages, string[] FoldedPages);

/// <summary>The build's writes to the index: each act's change is one transaction.</summary>
internal sealed class FullTextWriter(SqliteConnection connection)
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

    public void Remove(IEnumerable<StoredAct> acts)
    {
        using var transaction = connection.BeginTransaction();
        foreach (var act in acts)
            Delete(transaction, act.Id);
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

    /// <summary>Puts the act in place of its earlier version, if any, in one transaction.</summary>
    public void Put(PreparedAct prepared, StoredAct? earlier)
    {
        using var transaction = connection.BeginTransaction();
        if (earlier is not null) Delete(transaction, earlier.Id);

        long actId;
        using (var insertAct = Command(transaction,
                   "INSERT INTO acts(path, name, size, hash) VALUES ($path, $name, $size, $hash) RETURNING id"))
        {
            insertAct.Parameters.AddWithValue("$path", prepared.Act.Path);
            insertAct.Parameters.AddWithValue("$name", prepared.Act.Name);
            insertAct.Parameters.AddWithValue("$size", prepared.Size);
            insertAct.Parameters.AddWithValue("$hash", prepared.Hash);
            actId = (long)insertAct.ExecuteScalar()!;
        }

        using var insertPage = Command(transaction, "INSERT INTO pages(id, text) VALUES ($id, $text)");
        var pageId = insertPage.Parameters.Add("$id", SqliteType.Integer);
        var pageText = insertPage.Parameters.Add("$text", SqliteType.Blob);
        using var insertWords = Command(transaction, "INSERT INTO page_words(rowid, words) VALUES ($id, $words)");
        var wordsId = insertWords.Parameters.Add("$id", SqliteType.Integer);
        var words = insertWords.Parameters.Add("$words", SqliteType.Text);

        for (int page = 0; page < prepared.PackedPages.Length; page++)
        {
            long id = FullTextDatabase.PageId(actId, page);
            pageId.Value = wordsId.Value = id;
            pageText.Value = prepared.PackedPages[page];
            insertPage.ExecuteNonQuery();
            // A page without words has nothing to find; its text is kept all the same.
            if (prepared.FoldedPages[page].Length == 0) continue;
            words.Value = prepared.FoldedPages[page];
            insertWords.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private void Delete(SqliteTransaction transaction, long actId)
    {
        using var command = Command(transaction,
            "DELETE FROM page_words WHERE rowid >= $first AND rowid < $end;" +
            "DELETE FROM pages WHERE id >= $first AND id < $end;" +
            "DELETE FROM acts WHERE id = $act;");
        command.Parameters.AddWithValue("$first", FullTextDatabase.PageId(actId, 0));
        command.Parameters.AddWithValue("$end", FullTextDatabase.PageId(actId + 1, 0));
        command.Parameters.AddWithValue("$act", actId);
        command.ExecuteNonQuery();
    }

    private SqliteCommand Command(SqliteTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }
}
