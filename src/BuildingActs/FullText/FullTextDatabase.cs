using BuildingActs.Engine;
using Microsoft.Data.Sqlite;

namespace BuildingActs.FullText;

/// <summary>
/// The index file: its schema, a connection for writing (the build's writes), opened only once there is
/// something to write, and two that only read (searches; and the open's checks and the build's look at what the
/// index holds); in WAL mode, so searches read the acts already committed while the build writes.
/// A file that is not an index of this version (damaged, older, of other tables) is deleted and
/// made anew, by the holder of the build lock only: an open reads its header and schema, and damage
/// further in is found where it shows (<see cref="Damage"/>). Any other failure leaves the file alone and
/// makes the index unavailable, saying why. Where nothing can be written, a complete index is
/// opened read-only.
/// </summary>
internal sealed class FullTextDatabase : IDisposable
{
    /// <summary>Raised whenever the schema, the page text it is built from or the way text is folded
    /// into it changes (3: generated word breaks and composed accents; 4: the title column, and rows
    /// removed by their own words so re-indexing ranks as a clean build; 5: one prefix index, larger pages,
    /// the file's time; 6: postings of our own in segments, ranked by our own code; 7: each segment named by
    /// its last act, so that the acts it holds are known from the ids alone).</summary>
    public const int SchemaVersion = 7;

    /// <summary>A page's id is its act's id shifted by this many bits plus its page, so a hit's
    /// act and page come from the index alone.</summary>
    public const int PageBits = 20;

    public static long PageId(long act, int page) => (act << PageBits) | (long)page;

    // "pages" keeps each page's original text, packed, for fragments and for writing an act again under a new
    // title. The index proper is in segments (see Segments): "terms" holds each segment's folded words, keyed so
    // that the words of a prefix are one range of each segment, pointing into the segment's runs of postings
    // (see ActPostings) in "chunks". "lengths" holds each page's count of words, for ranking. Act ids never
    // come back (AUTOINCREMENT): an act removed or written again leaves its postings behind under its old id
    // until a merge drops them, and they must never be taken for another act's.
    private static readonly string[] Schema =
    [
        "PRAGMA journal_mode = WAL",
        "CREATE TABLE acts(id INTEGER PRIMARY KEY AUTOINCREMENT, path TEXT NOT NULL UNIQUE, name TEXT NOT NULL, size INTEGER NOT NULL, hash BLOB NOT NULL, title TEXT NOT NULL, modified INTEGER NOT NULL, lengths BLOB NOT NULL DEFAULT x'')",
        "CREATE TABLE pages(id INTEGER PRIMARY KEY, text BLOB NOT NULL)",
        "CREATE TABLE segments(id INTEGER PRIMARY KEY, acts INTEGER NOT NULL)",
        "CREATE TABLE terms(segment INTEGER NOT NULL, term TEXT NOT NULL, docs_at INTEGER NOT NULL, docs_end INTEGER NOT NULL, positions_at INTEGER NOT NULL, positions_end INTEGER NOT NULL, last INTEGER NOT NULL, PRIMARY KEY(segment, term)) WITHOUT ROWID",
        "CREATE TABLE chunks(id INTEGER PRIMARY KEY, bytes BLOB NOT NULL)",
        $"PRAGMA user_version = {SchemaVersion}",
    ];

    private readonly string _path;
    private readonly DiagnosticLog _log;

    /// <summary>How long an open waits for another process to finish making the file it found begun.</summary>
    public static readonly TimeSpan OtherOpenWait = TimeSpan.FromSeconds(20);

    /// <exception cref="FullTextUnavailableException">The index cannot be had; its message says why, in Polish.</exception>
    public FullTextDatabase(string path, DiagnosticLog log)
    {
        _path = path;
        _log = log;
        try { Open(); }
        catch (FullTextUnavailableException)
        {
            Close();
            throw;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Close();
            throw new FullTextUnavailableException($"nie można otworzyć indeksu {_path} ({e.Message})", e);
        }
    }

    private SqliteConnection? _writer;
    private IndexReader? _reader, _looker;

    /// <summary>The build's writes; opened on first use, so a build that finds nothing to write never opens it.</summary>
    public SqliteConnection Writer => _writer ??= OpenWriter();

    /// <summary>The searches' connection.</summary>
    public IndexReader Reader => _reader ?? throw new ObjectDisposedException(nameof(FullTextDatabase));

    /// <summary>The build's reads before it writes (what the index holds, whether the file is sound), beside
    /// the searches' connection. None on an index opened read-only, which is never built.</summary>
    public IndexReader Looker => _looker ?? throw new InvalidOperationException("the index is not open for building");

    /// <summary>Opened read-only, in a folder where nothing can be written: searched as it is, never built.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>Whether an error means the file itself is bad, so that making it anew is the cure.</summary>
    public static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 /* CORRUPT */ or 26 /* NOTADB */;

    /// <summary>The same for any error: also postings that decode to what the index cannot have written.</summary>
    public static bool IsDamage(Exception e) => e is SqliteException s ? IsDamage(s) : e is Postings.PostingsDamagedException;

    /// <summary>Deletes the file and makes an empty index; the caller holds the connections idle and the build lock.</summary>
    public void Recreate(string why)
    {
        _log.Write($"Full-text index: {_path} {why}; making it anew.");
        Close();
        DeleteFiles();
        Create();
    }

    private void Open()
    {
        if (Directory.Exists(_path)) throw new FullTextUnavailableException($"w miejscu pliku indeksu {_path} jest folder");
        string folder = Path.GetDirectoryName(Path.GetFullPath(_path))!;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FullTextUnavailableException($"nie można utworzyć folderu danych {folder} ({e.Message})", e);
        }
        // Only the holder of the build lock makes or remakes the file: another process may be building into it.
        using var held = FullTextBuildLock.TryTake(_path, out bool writable);
        if (!writable) OpenReadOnly("folder danych jest tylko do odczytu");
        else if (held is null) OpenBesideOther();
        else OpenOwned();
    }

    private void OpenOwned()
    {
        if (!File.Exists(_path))
        {
            Create();
            return;
        }
        try
        {
            Connect();
            long version = Looker.Scalar("PRAGMA user_version");
            // Left empty by a process that stopped before making the tables.
            if (version == 0 && Looker.Scalar("SELECT count(*) FROM sqlite_schema") == 0)
            {
                Create();
                return;
            }
            if (version != SchemaVersion)
            {
                Recreate($"is of version {version}, not {SchemaVersion}");
                return;
            }
            // Only the header and the schema are looked at here: a search of an index that nothing changed
            // opens it quickly. A torn or overwritten page shows when it is read (a build or a search then
            // makes the file anew), and a build that is to write checks the whole file first (Damage).
            if (SchemaFault(Looker) is { } fault)
            {
                Recreate($"has other tables ({fault})");
                return;
            }
            Looker.Execute("PRAGMA journal_mode = WAL");
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            Recreate($"cannot be read ({e.Message})");
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 8 /* READONLY */ or 14 /* CANTOPEN */ or 3 /* PERM */)
        {
            OpenReadOnly($"nie można pisać do indeksu ({e.Message})");
        }
    }

    /// <summary>Another process holds the build lock: it makes the file if need be, and this one only opens it.</summary>
    private void OpenBesideOther()
    {
        var deadline = DateTime.UtcNow + OtherOpenWait;
        while (true)
        {
            string why;
            try
            {
                Connect();
                long version = Looker.Scalar("PRAGMA user_version");
                why = version != SchemaVersion ? $"wersja {version} zamiast {SchemaVersion}" : SchemaFault(Looker) ?? "";
                if (why.Length == 0) return;
            }
            catch (SqliteException e) when (!IsDamage(e)) { why = e.Message; }
            Close();
            if (DateTime.UtcNow >= deadline)
                throw new FullTextUnavailableException($"indeks {_path} przygotowuje inny proces i nie jest jeszcze gotowy ({why})");
            Thread.Sleep(200);
        }
    }

    /// <summary>A complete index where nothing can be written is searched as it is.</summary>
    private void OpenReadOnly(string why)
    {
        if (!File.Exists(_path)) throw new FullTextUnavailableException($"{why}, a indeksu {_path} w nim nie ma");
        Close();
        _reader = IndexReader.OpenImmutable(_path);
        long version = Reader.Scalar("PRAGMA user_version");
        string? fault = version != SchemaVersion ? $"wersja {version} zamiast {SchemaVersion}" : QuickCheckOf(Reader) ?? SchemaFault(Reader);
        if (fault is not null)
            throw new FullTextUnavailableException($"{why}, a indeksu {_path} nie da się użyć ({fault})");
        ReadOnly = true;
        _log.Write($"Full-text index: {_path} opened read-only ({why}); it is searched as it is.");
    }

    /// <summary>Null when the file has the tables and columns this version reads and writes; else what is amiss.</summary>
    private static string? SchemaFault(IndexReader connection)
    {
        try
        {
            connection.Execute("SELECT id, path, name, size, hash, title, modified, lengths FROM acts LIMIT 0");
            connection.Execute("SELECT id, text FROM pages LIMIT 0");
            connection.Execute("SELECT id, acts FROM segments LIMIT 0");
            connection.Execute("SELECT segment, term, docs_at, docs_end, positions_at, positions_end, last FROM terms LIMIT 0");
            connection.Execute("SELECT id, bytes FROM chunks LIMIT 0");
            return null;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 1 /* ERROR: no such table or column */) { return e.Message; }
    }

    /// <summary>Null when every table's pages read as sound; else what is amiss. A few hundredths of a second
    /// for a large library: a build runs it before it writes, so no act is written into a damaged file. Read
    /// beside the writer, which holds no transaction then: what it checks is the file as committed.</summary>
    public string? Damage() => QuickCheckOf(Looker);

    // Table by table, the postings' tables included: every b-tree, where a torn or overwritten page shows, is
    // read. What the bytes inside a chunk mean is not looked at here (a whole walk of the postings would cost
    // a build's start more than this); decoding checks them wherever a search or a merge reads them.
    private static string? QuickCheckOf(IndexReader connection)
    {
        var tables = new List<string>();
        using (var list = connection.Prepare("SELECT name FROM sqlite_schema WHERE type = 'table' AND sql NOT LIKE 'CREATE VIRTUAL%'"))
            while (list.Step()) tables.Add(list.Text(0));
        foreach (var table in tables.Prepend("sqlite_schema"))
        {
            using var check = connection.Prepare($"PRAGMA quick_check(\"{table.Replace("\"", "\"\"")}\")");
            string result = check.Step() && check.IsText(0) ? check.Text(0) : "no answer";
            if (result != "ok") return result;
        }
        return null;
    }

    // Packed page texts run to about 1.4 KB each: in 4 KB pages a quarter of the table is left unused.
    private const int PageSize = 16384;

    private void Create()
    {
        Close();
        // Only an empty file takes it; it is set before the first table.
        Execute(Writer, $"PRAGMA page_size = {PageSize}");
        // Immediate: a second maker waits here, then finds the tables made.
        using var transaction = Writer.BeginTransaction(deferred: false);
        if (Scalar(Writer, "PRAGMA user_version", transaction) != SchemaVersion)
            foreach (var statement in Schema.AsSpan(1))
                Execute(Writer, statement, transaction);
        transaction.Commit();
        Execute(Writer, Schema[0]);
        Connect();
    }

    /// <summary>Opens the two connections that read: every open has them, the writer only once it is needed.</summary>
    private void Connect()
    {
        _looker ??= IndexReader.Open(_path);
        _reader ??= IndexReader.Open(_path);
    }

    private SqliteConnection OpenWriter()
    {
        // No pooling: the connection lives as long as the index, and a closed file can be deleted.
        var writer = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _path, Pooling = false }.ToString());
        try
        {
            writer.Open();
            Execute(writer, "PRAGMA synchronous = NORMAL");
            // The log is emptied into the file as it goes; past this it is cut back rather than kept at its peak.
            Execute(writer, "PRAGMA journal_size_limit = 4194304");
        }
        catch
        {
            writer.Dispose();
            throw;
        }
        return writer;
    }

    private void Close()
    {
        _reader?.Dispose();
        _looker?.Dispose();
        _writer?.Dispose();
        (_reader, _looker, _writer) = (null, null, null);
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

    public static long Scalar(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L);
    }

    /// <summary>Moves the whole log into the file and empties it: the end of a build.</summary>
    public void Checkpoint() => Execute(Writer, "PRAGMA wal_checkpoint(TRUNCATE)");

    public void Dispose() => Close();
}

/// <summary>The index cannot be had; the message (Polish, for the screen and the command line) says why.</summary>
public sealed class FullTextUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
