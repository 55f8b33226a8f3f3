using BuildingActs.Catalogue;
using Microsoft.Data.Sqlite;

namespace BuildingActs.FullText;

/// <summary>The build's writes to the index: each act's change is one transaction.</summary>
internal sealed class FullTextWriter(SqliteConnection connection)
{
    public sealed record StoredAct(long Id, string Name, long Size, byte[] Hash, long Modified);

    public Dictionary<string, StoredAct> KnownActs()
    {
        var acts = new Dictionary<string, StoredAct>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, path, name, size, hash, modified FROM acts";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            acts[reader.GetString(1)] = new StoredAct(reader.GetInt64(0), reader.GetString(2), reader.GetInt64(3), (byte[])reader[4], reader.GetInt64(5));
        return acts;
    }

    public void Remove(IEnumerable<StoredAct> acts)
    {
        using var transaction = connection.BeginTransaction();
        foreach (var act in acts)
            Delete(connection, transaction, act.Id);
        transaction.Commit();
    }

    /// <summary>The folded display title that an act of this name has in the index.</summary>
    public static string IndexedTitle(string name) => PolishFolding.Fold(DocumentNumbering.DisplayTitle(name));

    /// <summary>A new name for an act whose file is unchanged: its first page's row takes the new title.</summary>
    public void Rename(long id, string name)
    {
        using var transaction = connection.BeginTransaction();
        string title = IndexedTitle(name);
        long first = FullTextDatabase.PageId(id, 0);
        string words = "";
        using (var page = Command(connection, transaction, "SELECT text FROM pages WHERE id = $id"))
        {
            page.Parameters.AddWithValue("$id", first);
            if (page.ExecuteScalar() is byte[] packed) words = PolishFolding.Fold(PageTextPacking.Unpack(packed));
            else title = "";
        }
        DeleteWords(connection, transaction, id, onlyFirst: true);
        using (var insert = Command(connection, transaction, "INSERT INTO page_words(rowid, words, title) VALUES ($id, $words, $title)"))
        {
            insert.Parameters.AddWithValue("$id", first);
            insert.Parameters.AddWithValue("$words", words);
            insert.Parameters.AddWithValue("$title", title);
            if (words.Length > 0 || title.Length > 0) insert.ExecuteNonQuery();
        }
        using (var update = Command(connection, transaction, "UPDATE acts SET name = $name, title = $title WHERE id = $id"))
        {
            update.Parameters.AddWithValue("$name", name);
            update.Parameters.AddWithValue("$title", title);
            update.Parameters.AddWithValue("$id", id);
            update.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    /// <summary>The file's new time, for an act whose content is the one indexed (copied, or touched).</summary>
    public void Touch(long id, long modified)
    {
        using var transaction = connection.BeginTransaction();
        using (var update = Command(connection, transaction, "UPDATE acts SET modified = $modified WHERE id = $id"))
        {
            update.Parameters.AddWithValue("$modified", modified);
            update.Parameters.AddWithValue("$id", id);
            update.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    /// <summary>Starts putting an act in place of its earlier version, if any: pages are added as they
    /// are read, and nobody sees any of it until <see cref="ActPut.Commit"/>.</summary>
    /// <param name="modified">The file's time, 0 when unknown.</param>
    public ActPut Begin(FullTextAct act, long size, byte[] hash, long modified) => new(connection, act, size, hash, modified);

    /// <summary>One act being written, in its own transaction; disposed without a commit, it leaves no trace.</summary>
    public sealed class ActPut : IDisposable
    {
        private readonly SqliteTransaction _transaction;
        private readonly SqliteCommand _insertPage;
        private readonly SqliteCommand _insertWords;
        private readonly long _actId;
        private readonly string _title;

        internal ActPut(SqliteConnection connection, FullTextAct act, long size, byte[] hash, long modified)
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
                _title = IndexedTitle(act.Name);
                using (var insertAct = Command(connection, _transaction,
                           "INSERT INTO acts(path, name, size, hash, title, modified) VALUES ($path, $name, $size, $hash, $title, $modified) RETURNING id"))
                {
                    insertAct.Parameters.AddWithValue("$path", act.Path);
                    insertAct.Parameters.AddWithValue("$name", act.Name);
                    insertAct.Parameters.AddWithValue("$title", _title);
                    insertAct.Parameters.AddWithValue("$size", size);
                    insertAct.Parameters.AddWithValue("$hash", hash);
                    insertAct.Parameters.AddWithValue("$modified", modified);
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
            _insertWords = Command(connection, _transaction, "INSERT INTO page_words(rowid, words, title) VALUES ($id, $words, $title)");
            _insertWords.Parameters.Add("$id", SqliteType.Integer);
            _insertWords.Parameters.Add("$words", SqliteType.Text);
            _insertWords.Parameters.Add("$title", SqliteType.Text);
        }

        /// <summary>Adds a page's readable text: packed for fragments, folded for the index (with the
        /// act's title on its first page).</summary>
        public void Add(int page, string text)
        {
            text = PageTextPacking.AsStored(text);
            long id = FullTextDatabase.PageId(_actId, page);
            _insertPage.Parameters[0].Value = id;
            _insertPage.Parameters[1].Value = PageTextPacking.Pack(text);
            _insertPage.ExecuteNonQuery();
            string words = PolishFolding.Fold(text);
            string title = page == 0 ? _title : "";
            // A page without text has nothing to find; it is kept all the same.
            if (words.Length == 0 && title.Length == 0) return;
            _insertWords.Parameters[0].Value = id;
            _insertWords.Parameters[1].Value = words;
            _insertWords.Parameters[2].Value = title;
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
        DeleteWords(connection, transaction, actId, onlyFirst: false);
        using var command = Command(connection, transaction,
            "DELETE FROM pages WHERE id >= $first AND id < $end;" +
            "DELETE FROM acts WHERE id = $act;");
        command.Parameters.AddWithValue("$first", FullTextDatabase.PageId(actId, 0));
        command.Parameters.AddWithValue("$end", FullTextDatabase.PageId(actId + 1, 0));
        command.Parameters.AddWithValue("$act", actId);
        command.ExecuteNonQuery();
    }

    /// <summary>Takes an act's rows (or its first page's) out of the index by their words, exactly as
    /// they were put in, so the index's row and token totals stay those of a clean build.</summary>
    private static void DeleteWords(SqliteConnection connection, SqliteTransaction transaction, long actId, bool onlyFirst)
    {
        string title;
        using (var act = Command(connection, transaction, "SELECT title FROM acts WHERE id = $act"))
        {
            act.Parameters.AddWithValue("$act", actId);
            if (act.ExecuteScalar() is not string known) return;
            title = known;
        }
        long first = FullTextDatabase.PageId(actId, 0);
        using var pages = Command(connection, transaction, "SELECT id, text FROM pages WHERE id >= $first AND id < $end ORDER BY id");
        pages.Parameters.AddWithValue("$first", first);
        pages.Parameters.AddWithValue("$end", onlyFirst ? first + 1 : FullTextDatabase.PageId(actId + 1, 0));
        using var delete = Command(connection, transaction,
            "INSERT INTO page_words(page_words, rowid, words, title) VALUES ('delete', $id, $words, $title)");
        var id = delete.Parameters.Add("$id", SqliteType.Integer);
        var words = delete.Parameters.Add("$words", SqliteType.Text);
        var pageTitle = delete.Parameters.Add("$title", SqliteType.Text);
        using var reader = pages.ExecuteReader();
        while (reader.Read())
        {
            long page = reader.GetInt64(0);
            words.Value = PolishFolding.Fold(PageTextPacking.Unpack((byte[])reader[1]));
            pageTitle.Value = page == first ? title : "";
            // The rows a build left out, as it did: pages without a word.
            if (((string)words.Value).Length == 0 && ((string)pageTitle.Value).Length == 0) continue;
            id.Value = page;
            delete.ExecuteNonQuery();
        }
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }
}
