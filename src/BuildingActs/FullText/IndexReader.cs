using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace BuildingActs.FullText;

/// <summary>
/// A connection to the index that only reads, straight over SQLite's bindings: a search of an index that
/// nothing changed needs no more, and the full ADO.NET layer costs a command line's start more than the
/// search itself (its set-up finds the bindings by reflection and loads the data framework). Errors come out
/// as <see cref="SqliteException"/> with SQLite's result code, as the writer's do, so one handling serves both.
/// Used by one thread at a time.
/// </summary>
internal sealed class IndexReader : IDisposable
{
    // As long as the writer's commands wait for a lock before they give up.
    private const int BusyWaitMs = 30_000;

    private readonly sqlite3 _db;

    /// <summary>Starts loading SQLite and readying its calls on the pool and returns at once, so that the first
    /// open and search need not wait for them; once a process, however often asked.</summary>
    public static void Load() => _ = Loading.Task;

    // Classes of their own, so that asking for the load loads nothing on the caller's thread.
    private static class Loading
    {
        public static readonly Task Task = Task.Run(Warm);
    }

    private static class Native
    {
        static Native() => Batteries_V2.Init();

        public static void Ready() { }
    }

    // Each call a search makes is bound to native code, and its marshalling made, on its first use: here, over a
    // database in memory, while the caller sets up the rest.
    private static void Warm()
    {
        try
        {
            using var memory = Open(":memory:", raw.SQLITE_OPEN_READWRITE);
            using var snapshot = memory.BeginSnapshot();
            using var row = memory.Prepare("SELECT $number, $text, x'00'");
            row.Bind("$number", 1).Bind("$text", "");
            for (int i = 0; i < 2; i++)
                if (row.Reset().Step() && row.IsBlob(2)) _ = (row.Int64(0), row.Text(1), row.Blob(2), row.BlobSpan(2).Length);
        }
        catch (Exception) { }  // an open meets it too, and says so
    }

    private IndexReader(sqlite3 db) => _db = db;

    /// <summary>Opens the file for reading and writing, made empty when missing, as the writer opens it: a
    /// pragma that sets the file's journal goes over it too, and it sees the writer's commits through the log.</summary>
    public static IndexReader Open(string path) => Open(path, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE);

    /// <summary>Opens a file in a place where nothing can be written: immutable, so no log or lock file beside it is looked for or made.</summary>
    public static IndexReader OpenImmutable(string path) =>
        Open(new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1", raw.SQLITE_OPEN_READONLY | raw.SQLITE_OPEN_URI);

    private static IndexReader Open(string name, int flags)
    {
        Native.Ready();
        int rc = raw.sqlite3_open_v2(name, out var db, flags, null);
        if (rc != raw.SQLITE_OK)
        {
            var error = Error(db, rc);
            db.Dispose();
            throw error;
        }
        raw.sqlite3_busy_timeout(db, BusyWaitMs);
        return new IndexReader(db);
    }

    public IndexStatement Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(_db, sql, out var statement);
        if (rc != raw.SQLITE_OK)
        {
            statement.Dispose();
            throw Error(rc);
        }
        return new IndexStatement(this, statement);
    }

    /// <summary>One snapshot of the file until disposed, though other connections commit meanwhile.</summary>
    public IndexSnapshot BeginSnapshot()
    {
        Execute("BEGIN");
        return new IndexSnapshot(this);
    }

    internal void EndSnapshot()
    {
        // A failed statement may have ended it already.
        if (raw.sqlite3_get_autocommit(_db) == 0) Execute("ROLLBACK");
    }

    /// <summary>Runs a statement to its end, its rows unread.</summary>
    public void Execute(string sql)
    {
        using var statement = Prepare(sql);
        while (statement.Step()) { }
    }

    /// <summary>The first column of the first row, as an integer; 0 when there is no row.</summary>
    public long Scalar(string sql)
    {
        using var statement = Prepare(sql);
        return statement.Step() ? statement.Int64(0) : 0;
    }

    internal SqliteException Error(int rc) => Error(_db, rc);

    // Worded as the writer's errors are, so the log reads the same whichever connection met it.
    private static SqliteException Error(sqlite3 db, int rc) =>
        new($"SQLite Error {rc}: '{raw.sqlite3_errmsg(db).utf8_to_string() ?? raw.sqlite3_errstr(rc).utf8_to_string()}'.",
            rc, raw.sqlite3_extended_errcode(db));

    public void Dispose() => _db.Dispose();
}

/// <summary>A read transaction on an <see cref="IndexReader"/>: everything read through it sees the file as at its first read.</summary>
internal sealed class IndexSnapshot(IndexReader reader) : IDisposable
{
    public IndexStatement Prepare(string sql) => reader.Prepare(sql);

    public long Scalar(string sql) => reader.Scalar(sql);

    public void Dispose() => reader.EndSnapshot();
}
