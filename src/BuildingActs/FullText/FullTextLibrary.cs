using System.Security.Cryptography;
using BuildingActs.Engine;
using BuildingActs.Engine.Raylib;
using BuildingActs.Pdf;
using Microsoft.Data.Sqlite;

namespace BuildingActs.FullText;

/// <summary>
/// The full-text index of the whole library, in one SQLite file in the data folder. A build runs in
/// the background and re-reads only the acts that are new or changed (by path, size and content
/// hash; a file with the size and time it was indexed with is not read at all), dropping acts gone
/// from the catalogue; searches run meanwhile on the acts already in.
/// The build keeps to threads below normal priority and to the PDF layer's idle work, behind
/// whatever an open viewer asks of it. Nothing here throws at the caller for a bad file, a bad act
/// or a bad query: those are logged.
/// </summary>
public sealed class FullTextLibrary : IDisposable
{
    /// <summary>How long <see cref="Dispose"/> waits for a build to stop; past it the index closes on its own once the build ends.</summary>
    public static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    // One thread writes the act in hand while the other reads and hashes the next act's file.
    private readonly BackgroundScheduler _threads = new("Full-text index", threads: 2);
    private readonly string _databasePath;
    private readonly Func<string, byte[]?> _openAct;
    private readonly Func<string, FileStamp?>? _stampAct;
    private readonly DiagnosticLog _log;
    private readonly Task<FullTextDatabase?> _database;
    private readonly SemaphoreSlim _reading = new(1, 1);
    private readonly object _gate = new();
    private CancellationTokenSource _buildCancel = new();
    private Task _build = Task.CompletedTask;
    private FullTextProgress _progress;
    private int _actsRead;
    private long _generation;
    private readonly FullTextSearch _search = new();
    private bool _disposed;
    private string? _unavailable;

    /// <param name="databasePath">The index file (e.g. fulltext.db in the data folder).</param>
    /// <param name="openAct">An act's PDF bytes by catalogue path; null when it is missing.</param>
    /// <param name="stampAct">An act's file size and time by catalogue path: an act whose file has the
    /// stamp it was indexed with is not read again. Without it (or its answer) every act is read and hashed.</param>
    public FullTextLibrary(string databasePath, Func<string, byte[]?> openAct, DiagnosticLog log, Func<string, FileStamp?>? stampAct = null)
    {
        _databasePath = databasePath;
        _openAct = openAct;
        _stampAct = stampAct;
        _log = log;
        // At normal priority: a search may be waiting for it.
        _database = Task.Run(OpenDatabase);
    }

    public FullTextProgress Progress { get { lock (_gate) return _progress; } }

    /// <summary>Raised on a worker thread whenever an act is done, and when a build starts and ends.</summary>
    public event Action<FullTextProgress>? ProgressChanged;

    /// <summary>The running or last build; it never faults.</summary>
    public Task BuildCompleted { get { lock (_gate) return _build; } }

    /// <summary>For tests: how many acts had their text read from the PDF.</summary>
    internal int ActsRead => Volatile.Read(ref _actsRead);

    /// <summary>For tests: called on the build's thread with an act's path and page just before the page is written.</summary>
    internal Action<string, int>? WritingPage { get; set; }

    /// <summary>Starts bringing the index in line with <paramref name="acts"/> and returns at once; a build
    /// already running stops and this one follows it.</summary>
    /// <param name="waitForOther">While another process builds the index, wait for it and build after
    /// (a window); else leave the build out and search what is there (the command line).</param>
    public void StartBuilding(IReadOnlyList<FullTextAct> acts, bool waitForOther = true)
    {
        var snapshot = acts.ToArray();
        lock (_gate)
        {
            if (_disposed) return;
            _buildCancel.Cancel();
            _buildCancel = new CancellationTokenSource();
            var cancel = _buildCancel.Token;
            var previous = _build;
            _progress = new FullTextProgress(0, snapshot.Length, true);
            _build = OffBuildThreads(Task.Factory.StartNew(async () =>
            {
                await previous;
                await BuildSafely(snapshot, waitForOther, cancel);
                return true;
            }, CancellationToken.None, TaskCreationOptions.None, _threads).Unwrap());
        }
        RaiseProgress();
    }

    // ---- building --------------------------------------------------------------------------

    // What a caller awaits completes on the thread pool: a caller's own work going on from it must
    // not run on the build's threads, at their priority.
    private static Task<T> OffBuildThreads<T>(Task<T> task) =>
        task.ContinueWith(t => t.Result, CancellationToken.None, TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default);

    /// <summary>Why the index cannot be searched (Polish, for the user); null while it opens or once it is open.</summary>
    public string? Unavailable => Volatile.Read(ref _unavailable);

    /// <summary>Null once the index is open; else why it cannot be had. The index opens in the background.</summary>
    public async Task<string?> OpenedAsync() => await _database.ConfigureAwait(false) is null ? Unavailable ?? "" : null;

    /// <summary>Opened read-only (nothing can be written where it is): searched as it is, never built.</summary>
    public async Task<bool> ReadOnlyAsync() => await _database.ConfigureAwait(false) is { ReadOnly: true };

    private FullTextDatabase? OpenDatabase()
    {
        try { return new FullTextDatabase(_databasePath, _log); }
        catch (FullTextUnavailableException e)
        {
            Volatile.Write(ref _unavailable, e.Message);
            _log.Write($"Full-text index: {_databasePath} cannot be had ({e.InnerException?.Message ?? e.Message}); searching inside acts is off.");
            return null;
        }
        catch (Exception e)
        {
            Volatile.Write(ref _unavailable, e.Message);
            _log.Write($"Full-text index: {_databasePath} cannot be had ({e.GetType().Name}: {e.Message}); searching inside acts is off.");
            return null;
        }
    }

    private async Task BuildSafely(FullTextAct[] acts, bool waitForOther, CancellationToken cancel)
    {
        try
        {
            if (await _database is not { } database) return;
            if (database.ReadOnly)
            {
                _log.Write($"Full-text index: {_databasePath} is read-only; it is not brought up to date.");
                return;
            }
            using var held = await BuildLock(waitForOther, cancel);
            if (held is null)
            {
                _log.Write($"Full-text index: another process builds {_databasePath}; this one searches what is there.");
                Report(Progress with { Building = false, Elsewhere = true }, cancel);
                return;
            }
            Report(Progress with { Elsewhere = false }, cancel);
            try { await Build(database, acts, cancel); }
            catch (SqliteException e) when (FullTextDatabase.IsDamage(e))
            {
                await WithReaderIdle(() => database.Recreate($"is damaged ({e.Message})"));
                Changed();
                await Build(database, acts, cancel);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested) { }
        catch (Exception e)
        {
            _log.Write($"Full-text index: the build stopped ({e.GetType().Name}: {e.Message}).");
        }
        finally
        {
            Report(Progress with { Building = false }, cancel);
        }
    }

    /// <summary>The cross-process build lock; null when another process holds it and this one does not wait.</summary>
    private async Task<FileStream?> BuildLock(bool wait, CancellationToken cancel)
    {
        while (true)
        {
            var held = FullTextBuildLock.TryTake(_databasePath, out bool writable);
            if (held is not null || !wait || !writable) return held;
            if (!Progress.Elsewhere) Report(Progress with { Elsewhere = true }, cancel);
            await Task.Delay(TimeSpan.FromSeconds(1), cancel);
        }
    }

    // Each page is packed, folded and written as soon as the PDF layer has read it, while the owner
    // thread reads the next; the next act's file is read and hashed meanwhile too. So the build costs
    // little beyond the extraction, and documents still open one at a time.
    private async Task Build(FullTextDatabase database, FullTextAct[] acts, CancellationToken cancel)
    {
        var writer = new FullTextWriter(database.Writer);
        var known = writer.KnownActs();
        var wanted = new HashSet<string>(acts.Select(a => a.Path), StringComparer.Ordinal);
        var gone = known.Where(k => !wanted.Contains(k.Key)).Select(k => k.Value).ToList();
        if (gone.Count > 0)
        {
            writer.Remove(gone);
            Changed();
        }

        Task<ActFile>? next = acts.Length > 0 ? ReadFile(acts[0], known, cancel) : null;
        try
        {
            for (int i = 0; i < acts.Length; i++)
            {
                var file = await next!;
                next = i + 1 < acts.Length ? ReadFile(acts[i + 1], known, cancel) : null;
                try { await Index(writer, file, cancel); }
                catch (SqliteException e) when (!FullTextDatabase.IsDamage(e))
                {
                    // Its transaction is rolled back; the next act is written as if it had never been.
                    _log.Write($"Full-text index: {file.Act.Path} skipped, it cannot be written ({e.Message}).");
                }
                Report(new FullTextProgress(i + 1, acts.Length, true), cancel);
            }
        }
        finally
        {
            if (next is not null) await next.ContinueWith(_ => { }, System.Threading.Tasks.TaskScheduler.Default);
        }
        database.Checkpoint();
    }

    /// <summary>An act's file: its bytes (null when it cannot be had) and whether it is the one indexed.</summary>
    private sealed record ActFile(FullTextAct Act, FullTextWriter.StoredAct? Stored, byte[]? Bytes, byte[]? Hash, bool Unchanged, long Modified = 0);

    private Task<ActFile> ReadFile(FullTextAct act, Dictionary<string, FullTextWriter.StoredAct> known, CancellationToken cancel)
    {
        known.TryGetValue(act.Path, out var stored);
        // Taken before the bytes: a file changed while read keeps the older time, so the next build reads it again.
        FileStamp? stamp = null;
        try { stamp = _stampAct?.Invoke(act.Path); }
        catch (Exception e) { _log.Write($"Full-text index: {act.Path} has no file time ({e.GetType().Name}: {e.Message}); it is read."); }
        // Answered here, on the build's thread: a library of unchanged acts costs a look at each file and no more.
        if (stamp is { } s && stored is not null && stored.Size == s.Size && stored.Modified == s.Modified)
            return Task.FromResult(new ActFile(act, stored, null, null, true, s.Modified));
        return Task.Factory.StartNew(() =>
        {
            byte[]? bytes;
            try { bytes = _openAct(act.Path); }
            catch (Exception e)
            {
                _log.Write($"Full-text index: {act.Path} skipped, it cannot be read ({e.GetType().Name}: {e.Message}).");
                return new ActFile(act, stored, null, null, false);
            }
            if (bytes is null)
            {
                _log.Write($"Full-text index: {act.Path} skipped, it is missing.");
                return new ActFile(act, stored, null, null, false);
            }
            byte[] hash = SHA256.HashData(bytes);
            bool unchanged = stored is not null && stored.Size == bytes.Length && stored.Hash.AsSpan().SequenceEqual(hash);
            return new ActFile(act, stored, bytes, hash, unchanged, stamp?.Modified ?? 0);
        }, cancel, TaskCreationOptions.None, _threads);
    }

    private async Task Index(FullTextWriter writer, ActFile file, CancellationToken cancel)
    {
        var (act, stored) = (file.Act, file.Stored);
        if (file.Unchanged)
        {
            if (file.Modified != stored!.Modified && file.Modified != 0)
            {
                writer.Touch(stored.Id, file.Modified);
                stored = stored with { Modified = file.Modified };
            }
            if (stored.Name == act.Name) return;
            writer.Rename(stored, act);
            Changed();
            return;
        }

        var opened = file.Bytes is null ? null : await PdfDocument.OpenAsync(file.Bytes, PdfPriority.Idle);
        if (opened?.Document is not { } document)
        {
            if (opened is not null) _log.Write($"Full-text index: {act.Path} skipped, it cannot be opened ({opened.Error}).");
            if (stored is null) return;
            writer.Remove([stored]);
            Changed();
            return;
        }

        Interlocked.Increment(ref _actsRead);
        await using (document)
        {
            // All pages queued at once, at the lowest priority, so the owner thread reads them back
            // to back yet everything of an open viewer's (its in-document search too) goes first.
            var reads = new Task<string>[document.PageCount];
            for (int page = 0; page < reads.Length; page++)
                reads[page] = document.GetPageTextAsync(page, PdfPriority.Idle, cancel);
            try
            {
                using var put = writer.Begin(act, file.Bytes!.Length, file.Hash!, file.Modified);
                for (int page = 0; page < reads.Length; page++)
                {
                    string text = await PageText(reads[page], act.Path, page);
                    WritingPage?.Invoke(act.Path, page);
                    put.Add(page, text);
                }
                put.Commit();
            }
            finally
            {
                // Nothing of the document's may still be queued when it closes.
                await Task.WhenAll(reads).ContinueWith(_ => { }, System.Threading.Tasks.TaskScheduler.Default);
            }
        }
        Changed();
    }

    /// <summary>A page's readable text; a page that cannot be read counts as empty.</summary>
    private async Task<string> PageText(Task<string> read, string path, int page)
    {
        try { return TextMarks.Readable(await read); }
        catch (PdfPageLoadException)
        {
            _log.Write($"Full-text index: page {page + 1} of {path} cannot be read; indexed as empty.");
            return "";
        }
    }

    // Searches keep the order of their last query until the index changes.
    private void Changed() => Interlocked.Increment(ref _generation);

    // ---- searching -------------------------------------------------------------------------

    /// <summary>
    /// The hits of <paramref name="query"/> from <paramref name="offset"/>, at most <paramref name="limit"/>:
    /// the best pages from there on, grouped by act (acts by their best page, an act's pages in order).
    /// A blank query has none, and an index that cannot be had none either (see <see cref="Unavailable"/>). Further
    /// slices come from the results' <see cref="FullTextResults.Next"/>, in the order this one promised.
    /// </summary>
    public Task<FullTextResults> SearchAsync(string query, int offset, int limit, CancellationToken ct = default)
    {
        var parsed = FullTextQuery.Parse(query);
        if (parsed.IsEmpty || limit <= 0) return Task.FromResult(FullTextResults.None);
        return Read(reader => _search.Run(reader, parsed, Math.Max(0, offset), limit, Interlocked.Read(ref _generation), ct), ct);
    }

    /// <summary>The next slice of a query's hits, at most <paramref name="limit"/>, after those that gave
    /// <paramref name="next"/>: acts indexed since come in only with a new search, acts gone are left out.</summary>
    public Task<FullTextResults> SearchAsync(FullTextCursor next, int limit, CancellationToken ct = default)
    {
        if (limit <= 0) return Task.FromResult(FullTextResults.None);
        return Read(reader => _search.Continue(reader, next, limit), ct);
    }

    /// <summary>For tests: the pages of <paramref name="query"/> as (act path, page, rank), best first.</summary>
    internal async Task<List<(string Path, int Page, double Rank)>> RankedAsync(string query)
    {
        if (await _database is not { } database) return [];
        await _reading.WaitAsync();
        try
        {
            using var snapshot = database.Reader.BeginTransaction(deferred: true);
            using var paths = snapshot.Connection!.CreateCommand();
            paths.Transaction = snapshot;
            paths.CommandText = "SELECT id, path FROM acts";
            var acts = new Dictionary<long, string>();
            using (var reader = paths.ExecuteReader())
                while (reader.Read()) acts[reader.GetInt64(0)] = reader.GetString(1);
            return FullTextSearch.Ranked(snapshot, FullTextQuery.Parse(query))
                .Select(p => (acts[p.Id >> FullTextDatabase.PageBits], (int)(p.Id & ((1L << FullTextDatabase.PageBits) - 1)), p.Rank))
                .ToList();
        }
        finally { _reading.Release(); }
    }

    private Task<FullTextResults> Read(Func<SqliteConnection, FullTextResults> search, CancellationToken ct) =>
        Task.Run(async () =>
        {
            if (await _database is not { } database) return FullTextResults.None;
            await _reading.WaitAsync(ct);
            try
            {
                ct.ThrowIfCancellationRequested();
                // Closed, or closing once its build ends: nothing more is read.
                if (Volatile.Read(ref _disposed)) return FullTextResults.None;
                return search(database.Reader);
            }
            catch (SqliteException e)
            {
                _log.Write($"Full-text index: a search failed ({e.Message}).");
                return FullTextResults.None;
            }
            finally { _reading.Release(); }
        }, ct);

    private async Task WithReaderIdle(Action action)
    {
        await _reading.WaitAsync();
        try { action(); }
        finally { _reading.Release(); }
    }

    private void RaiseProgress() => ProgressChanged?.Invoke(Progress);

    // A build that was stopped says nothing more: the one after it owns the progress now. The check
    // is under the lock that stops builds, so no stale figure slips in after the new one's first.
    private void Report(FullTextProgress progress, CancellationToken cancel)
    {
        lock (_gate)
        {
            if (cancel.IsCancellationRequested) return;
            _progress = progress;
        }
        RaiseProgress();
    }

    /// <summary>Stops the build and closes the index, waiting at most <see cref="StopWait"/>. A build that
    /// does not stop by then is not closed under: the index closes on the build's side once it ends.</summary>
    public void Dispose()
    {
        Task build;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _buildCancel.Cancel();
            build = _build;
        }
        // The build stops at its next page; what it wrote is committed act by act.
        if (!CloseAfter(build).Wait(StopWait))
            _log.Write("Full-text index: the build did not stop in time; the index closes once it has.");
    }

    private async Task CloseAfter(Task build)
    {
        await build.ConfigureAwait(false);
        if (await _database.ConfigureAwait(false) is not { } database) return;
        // A search in flight ends first; any later one finds the library closed.
        await _reading.WaitAsync().ConfigureAwait(false);
        try { database.Dispose(); }
        finally { _reading.Release(); }
    }
}
