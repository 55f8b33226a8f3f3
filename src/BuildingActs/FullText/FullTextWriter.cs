using Microsoft.Data.Sqlite;

namespace BuildingActs.FullText;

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
            Delete(connection, transaction, act.Id);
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

    /// <summary>Starts putting an act in place of its earlier version, if any: pages are added as they
    /// are read, and nobody sees any of it until <see cref="ActPut.Commit"/>.</summary>
    public ActPut Begin(FullTextAct act, long size, byte[] hash) => new(connection, act, size, hash);

    /// <summary>One act being written, in its own transaction; disposed without a commit, it leaves no trace.</summary>
    public sealed class ActPut : IDisposable
    {
        private readonly SqliteTransaction _transaction;
        private readonly SqliteCommand _insertPage;
        private readonly SqliteCommand _insertWords;
        private readonly long _actId;

        internal ActPut(SqliteConnection connection, FullTextAct act, long size, byte[] hash)
        {
            _transaction = connection.BeginTransaction();
            // A failure here would otherwise leave the transaction open on the connection, and every
            // later write of the build would fail for it.
            try
            {
                // Looked up here rather than taken from the build's start: another process (the command
                // line beside a window) may have written the act since.
                using (var earlier = Command(connection, _transaction, "SELECT id FROM acts WHERE path = $path"))
                {
                    earlier.Parameters.AddWithValue("$path", act.Path);
                    if (earlier.ExecuteScalar() is long id) Delete(connection, _transaction, id);
                }
                using (var insertAct = Command(connection, _transaction,
                           "INSERT INTO acts(path, name, size, hash) VALUES ($path, $name, $size, $hash) RETURNING id"))
                {
                    insertAct.Parameters.AddWithValue("$path", act.Path);
                    insertAct.Parameters.AddWithValue("$name", act.Name);
                    insertAct.Parameters.AddWithValue("$size", size);
                    insertAct.Parameters.AddWithValue("$hash", hash);
                    _actId = (long)insertAct.ExecuteScalar()!;
                }
            }
            catch
            {
                _transaction.Dispose();
                throw;
            }
            _insertPage = Command(connection, _transaction, "INSERT INTO pages(id, text) VALUES ($id, $text)");
            _insertPage.Parameters.Add("$id", SqliteType.Integer);
            _insertPage.Parameters.Add("$text", SqliteType.Blob);
            _insertWords = Command(connection, _transaction, "INSERT INTO page_words(rowid, words) VALUES ($id, $words)");
            _insertWords.Parameters.Add("$id", SqliteType.Integer);
            _insertWords.Parameters.Add("$words", SqliteType.Text);
        }

        /// <summary>Adds a page's readable text: packed for fragments, folded for the index.</summary>
        public void Add(int page, string text)
        {
            long id = FullTextDatabase.PageId(_actId, page);
            _insertPage.Parameters[0].Value = id;
            _insertPage.Parameters[1].Value = PageTextPacking.Pack(text);
            _insertPage.ExecuteNonQuery();
            // A page without text has nothing to find; it is kept all the same.
            if (text.Length == 0) return;
            _insertWords.Parameters[0].Value = id;
            _insertWords.Parameters[1].Value = PolishFolding.Fold(text);
            _insertWords.ExecuteNonQuery();
        }

        public void Commit() => _transaction.Commit();

        public void Dispose()
        {
            _insertPage.Dispose();
            _insertWords.Dispose();
            _transaction.Dispose();
        }
    }

    private static void Delete(SqliteConnection connection, SqliteTransaction transaction, long actId)
    {
        using var command = Command(connection, transaction,
            "DELETE FROM page_words WHERE rowid >= $first AND rowid < $end;" +
            "DELETE FROM pages WHERE id >= $first AND id < $end;" +
            "DELETE FROM acts WHERE id = $act;");
        command.Parameters.AddWithValue("$first", FullTextDatabase.PageId(actId, 0));
        command.Parameters.AddWithValue("$end", FullTextDatabase.PageId(actId + 1, 0));
        command.Parameters.AddWithValue("$act", actId);
        command.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }
}
