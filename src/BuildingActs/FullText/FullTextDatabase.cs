using BuildingActs.Engine;
using Microsoft.Data.Sqlite;

namespace BuildingActs.FullText;

/// <summary>
/// The index file: its schema, and the one connection each for writing (the build) and reading
/// (searches); in WAL mode, so searches read the acts already committed while the build writes.
/// A file that is not an index of this version (damaged, older, another program's) is deleted and
/// made anew.
/// </summary>
internal sealed class FullTextDatabase : IDisposable
{
    /// <summary>Raised whenever the schema or the way text is folded into it changes.</summary>
    public const int SchemaVersion = 3;

    /// <summary>A page's row id is its act's id shifted by this many bits plus its page, so a hit's
    /// act and page come from the index alone.</summary>
    public const int PageBits = 20;

    public static long PageId(long act, int page) => (act << PageBits) | (long)page;

    // Folded page text only: the original text, for fragments, is in "pages" (packed). unicode61 rather than
    // ascii, so that "§", dashes and typographic quotes separate words as in the query reader;
    // remove_diacritics 0 since the text comes in folded. Prefix indexes keep the first letters typed
    // (one to three) as quick as longer words, for a tenth more file. The act's display title is a
    // column of its own, filled on its first page's row only ("title" in acts, as indexed), so a title
    // weighs more than the text without making every page of the act a hit.
    // Contentless without contentless_delete: that kind of delete leaves the row and token totals
    // behind, so an act indexed again would rank differently from a clean build. Rows are taken out
    // by the 'delete' command with their words instead, rebuilt from "pages".
    private static readonly string[] Schema =
    [
        "PRAGMA journal_mode = WAL",
        "CREATE TABLE acts(id INTEGER PRIMARY KEY, path TEXT NOT NULL UNIQUE, name TEXT NOT NULL, size INTEGER NOT NULL, hash BLOB NOT NULL, title TEXT NOT NULL)",
        "CREATE TABLE pages(id INTEGER PRIMARY KEY, text BLOB NOT NULL)",
        "CREATE VIRTUAL TABLE page_words USING fts5(words, title, content='', tokenize='unicode61 remove_diacritics 0', prefix='1 2 3')",
        $"PRAGMA user_version = {SchemaVersion}",
    ];

    private readonly string _path;
    private readonly DiagnosticLog _log;

    public FullTextDatabase(string path, DiagnosticLog log)
    {
        _path = path;
        _log = log;
        Open();
    }

    public SqliteConnection Writer { get; private set; } = null!;
    public SqliteConnection Reader { get; private set; } = null!;

    /// <summary>Whether an error means the file itself is bad, so that making it anew is the cure.</summary>
    public static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 /* CORRUPT */ or 26 /* NOTADB */;

    /// <summary>Deletes the file and makes an empty index; the caller holds both connections idle.</summary>
    public void Recreate(string why)
    {
        _log.Write($"Full-text index: {_path} {why}; making it anew.");
        Close();
        DeleteFiles();
        Create();
    }

    private void Open()
    {
        try
        {
            if (File.Exists(_path))
            {
                Connect();
                long version = Scalar(Writer, "PRAGMA user_version");
                if (version != SchemaVersion)
                {
                    Recreate($"is of version {version}, not {SchemaVersion}");
                    return;
                }
                // A torn or overwritten page would otherwise surface only in some later search. A
                // few tenths of a second for a large library, off the frame loop.
                if (QuickCheck() is { } damage)
                {
                    Recreate($"is damaged ({damage})");
                    return;
                }
                Execute(Writer, "PRAGMA journal_mode = WAL");
                return;
            }
            Create();
        }
        catch (SqliteException e)
        {
            Recreate($"cannot be read ({e.Message})");
        }
    }

    private string? QuickCheck()
    {
        using var command = Writer.CreateCommand();
        command.CommandText = "PRAGMA quick_check(1)";
        string result = command.ExecuteScalar() as string ?? "no answer";
        return result == "ok" ? null : result;
    }

    private void Create()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
        Connect();
        using var transaction = Writer.BeginTransaction();
        foreach (var statement in Schema.AsSpan(1))
            Execute(Writer, statement, transaction);
        transaction.Commit();
        Execute(Writer, Schema[0]);
    }

    private void Connect()
    {
        Close();
        // No pooling: the two connections live as long as the index, and a closed file can be deleted.
        string connection = new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString();
        Writer = new SqliteConnection(connection);
        Writer.Open();
        Execute(Writer, "PRAGMA synchronous = NORMAL");
        // The log is emptied into the file as it goes; past this it is cut back rather than kept at its peak.
        Execute(Writer, "PRAGMA journal_size_limit = 4194304");
        Reader = new SqliteConnection(connection);
        Reader.Open();
    }

    private void Close()
    {
        Reader?.Dispose();
        Writer?.Dispose();
    }

    private void DeleteFiles()
    {
        foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
        {
            try { File.Delete(_path + suffix); }
            catch (IOException e) { _log.Write($"Full-text index: {_path + suffix} cannot be deleted ({e.Message})."); }
        }
    }

    public static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    public static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L);
    }

    /// <summary>Moves the whole log into the file and empties it: the end of a build.</summary>
    public void Checkpoint() => Execute(Writer, "PRAGMA wal_checkpoint(TRUNCATE)");

    public void Dispose() => Close();
}
