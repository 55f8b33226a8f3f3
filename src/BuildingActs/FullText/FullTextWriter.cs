using BuildingActs.Catalogue;
using BuildingActs.FullText.Postings;
using Microsoft.Data.Sqlite;

namespace BuildingActs.FullText;

/// <summary>The build's writes to the index: each act's change is one transaction.</summary>
internal sealed class FullTextWriter(SqliteConnection connection)
{
    public void Remove(IEnumerable<StoredAct> acts)
    {
        using var transaction = connection.BeginTransaction();
        foreach (var act in acts)
            Delete(connection, transaction, act.Id);
        Segments.Compact(connection, transaction);
        transaction.Commit();
    }

    /// <summary>The folded display title that an act of this name has in the index.</summary>
    public static string IndexedTitle(string name) => PolishFolding.Fold(DocumentNumbering.DisplayTitle(name));

    /// <summary>A new name for an act whose file is unchanged: the act is written again from its stored
    /// page texts under the new title, as a build of the renamed file would write it.</summary>
    public void Rename(StoredAct stored, FullTextAct act)
    {
        var pages = new List<string>();
        using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT text FROM pages WHERE id >= $first AND id < $end ORDER BY id";
            read.Parameters.AddWithValue("$first", FullTextDatabase.PageId(stored.Id, 0));
            read.Parameters.AddWithValue("$end", FullTextDatabase.PageId(stored.Id + 1, 0));
            using var reader = read.ExecuteReader();
            while (reader.Read()) pages.Add(PageTextPacking.Unpack((byte[])reader[0]));
        }
        using var put = Begin(act, stored.Size, stored.Hash, stored.Modified);
        for (int page = 0; page < pages.Count; page++) put.Add(page, pages[page]);
        put.Commit();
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
        private readonly SqliteConnection _connection;
        private readonly SqliteCommand _insertPage;
        private readonly long _actId;
        private readonly string _title;
        private readonly ActPostings _words;
        private int _pages;

        internal ActPut(SqliteConnection connection, FullTextAct act, long size, byte[] hash, long modified)
        {
            _connection = connection;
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
            _words = new ActPostings(_actId);
        }

        /// <summary>Adds the next page's readable text (pages come in order, from 0): packed for fragments,
        /// its folded words (with the act's title on its first page) gathered for the act's postings.</summary>
        public void Add(int page, string text)
        {
            if (page != _pages) throw new ArgumentOutOfRangeException(nameof(page), page, $"page {_pages} comes next");
            text = PageTextPacking.AsStored(text);
            _insertPage.Parameters[0].Value = FullTextDatabase.PageId(_actId, page);
            _insertPage.Parameters[1].Value = PageTextPacking.Pack(text);
            _insertPage.ExecuteNonQuery();
            _words.Add(page, PolishFolding.Fold(text), page == 0 ? _title : "");
            _pages++;
        }

        /// <summary>Writes the act's postings and page lengths and makes the act seen, all at once.</summary>
        public void Commit()
        {
            using (var lengths = Command(_connection, _transaction, "UPDATE acts SET lengths = $lengths WHERE id = $id"))
            {
                lengths.Parameters.AddWithValue("$lengths", _words.Lengths());
                lengths.Parameters.AddWithValue("$id", _actId);
                lengths.ExecuteNonQuery();
            }
            if (_pages > 0) Segments.Write(_connection, _transaction, _words);
            _transaction.Commit();
        }

        public void Dispose()
        {
            _insertPage.Dispose();
            _transaction.Dispose();
        }
    }

    // The act's postings stay in their segment, left out of searches from now on, until a merge or a compaction
    // writes the segment again without them (see Segments).
    private static void Delete(SqliteConnection connection, SqliteTransaction transaction, long actId)
    {
        using var command = Command(connection, transaction,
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
