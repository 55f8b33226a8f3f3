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
/// The build keeps to threads below normal priority; the acts' text comes from its text source
/// (worker processes below normal priority in the program, else this process's PDF layer at its idle
/// work, behind whatever an open viewer asks of it). Nothing here throws at the caller for a bad file, a bad act
/// or a bad query: those are logged.
/// </summary>
public sealed class FullTextLibrary : IDisposable
{
    /// <summary>How long <see cref="Dispose"/> waits for a build to stop; past it the index closes on its own once the build ends.</summary>
    public static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    // One thread writes the act in hand while the other reads and hashes the files of the acts after it. Made on
    // the first build that has something to do: a search of an index that nothing changed needs none (nor the
    // window backend's assembly, where the scheduler lives).
    private readonly Lazy<System.Threading.Tasks.TaskScheduler> _threads = new(() => new BackgroundScheduler("Full-text index", threads: 2));
    private readonly string _databasePath;
    private readonly Func<string, byte[]?> _openAct;
    private readonly Func<string, FileStamp?>? _stampAct;
    private readonly IActTextSource _texts;
    // Acts read ahead of the writer: so many per reader of the text source, and file bytes held at most.
    private const int ReadAheadPerReader = 4;
    private const long ReadAheadBytes = 64 << 20;
    private long _bytesAhead;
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
    // The last build asked for, so that damage a search meets is mended by building it again.
    private (FullTextAct[] Acts, bool WaitForOther)? _lastBuild;
    // Damage a search met, for the next build to make the file anew; null when none waits.
    private string? _damage;

    /// <param name="databasePath">The index file (e.g. fulltext.db in the data folder).</param>
    /// <param name="openAct">An act's PDF bytes by catalogue path; null when it is missing.</param>
    /// <param name="stampAct">An act's file size and time by catalogue path: an act whose file has the
    /// stamp it was indexed with is not read again. Without it every act is read and hashed; so is an act it has
    /// no answer for, once a build runs (one the index does not hold either starts none).</param>
    /// <param name="texts">What reads an act's page text (worker processes, say); the PDF layer of this
    /// process when none. The library owns it: its close closes it.</param>
    public FullTextLibrary(string databasePath, Func<string, byte[]?> openAct, DiagnosticLog log, Func<string, FileStamp?>? stampAct = null,
        IActTextSource? texts = null)
    {
        _databasePath = databasePath;
        _log = log;
        // At normal priority: a search may be waiting for it. First, since it is the longest step of a search
        // that finds nothing to build; SQLite loads on a thread of its own meanwhile.
        IndexReader.Load();
        _database = Task.Run(OpenDatabase);
        _openAct = openAct;
        _stampAct = stampAct;
        _texts = texts ?? new InProcessActText();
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
            _lastBuild = (snapshot, waitForOther);
            _buildCancel.Cancel();
            _buildCancel = new CancellationTokenSource();
            var cancel = _buildCancel.Token;
            var previous = _build;
            _progress = new FullTextProgress(0, snapshot.Length, true);
            _build = OffBuildThreads(Task.Run(async () =>
            {
                await previous;
                // Most builds find nothing changed: that is known from the index and the files' stamps at
                // once, without waking the build's threads, which on a busy machine get a core last.
                if (await NothingToDo(snapshot))
                {
                    Report(new FullTextProgress(snapshot.Length, snapshot.Length, false), cancel);
                    return true;
                }
                await Task.Factory.StartNew(() => BuildSafely(snapshot, waitForOther, cancel),
                    CancellationToken.None, TaskCreationOptions.None, _threads.Value).Unwrap();
                return true;
            }));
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
            if (TakeDamage() is { } shown)
            {
                await WithReaderIdle(() => database.Recreate($"is damaged ({shown})"));
                Changed();
            }
            try { await Build(database, acts, cancel); }
            catch (Exception e) when (FullTextDatabase.IsDamage(e) || e is DamagedException)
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
            _texts.Rest();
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

    // Each page is packed, folded and written as soon as its text is in, in catalogue order, while the
    // acts after it are read and hashed and their text is read (as many at once as the text source
    // reads); so the build costs little beyond the extraction, spread over the source's readers.
    private async Task Build(FullTextDatabase database, FullTextAct[] acts, CancellationToken cancel)
    {
        var known = StoredAct.Known(database.Looker);
        var wanted = new HashSet<string>(acts.Select(a => a.Path), StringComparer.Ordinal);
        var gone = known.Where(k => !wanted.Contains(k.Key)).Select(k => k.Value).ToList();
        // Nothing is written into a damaged file: a build that is to write checks it whole first. One
        // with nothing to do leaves that to the reads that would meet the damage.
        if (!IsCurrent(known, acts) && database.Damage() is { } damage)
            throw new DamagedException(damage);
        var writer = new FullTextWriter(database.Writer);
        if (gone.Count > 0)
        {
            writer.Remove(gone);
            Changed();
        }

        // Enough acts ahead that the readers go on while a long act holds up the writer, within a
        // budget of file bytes held; a reader each and one more whatever their size.
        int ahead = ReadAheadPerReader * _texts.Parallelism + 1, queued = 0;
        var files = new Queue<Task<ActFile>>(ahead);
        Interlocked.Exchange(ref _bytesAhead, 0);
        void ReadAhead()
        {
            while (queued < acts.Length && files.Count < ahead
                   && (files.Count <= _texts.Parallelism || Interlocked.Read(ref _bytesAhead) < ReadAheadBytes))
                files.Enqueue(ReadFile(acts[queued++], known, cancel));
        }
        try
        {
            for (int i = 0; i < acts.Length; i++)
            {
                ReadAhead();
                var file = files.Dequeue();
                ReadAhead();
                var read = await file;
                try { await Index(writer, read, cancel); }
                catch (SqliteException e) when (!FullTextDatabase.IsDamage(e))
                {
                    // Its transaction is rolled back; the next act is written as if it had never been.
                    _log.Write($"Full-text index: {acts[i].Path} skipped, it cannot be written ({e.Message}).");
                }
                finally { Interlocked.Add(ref _bytesAhead, -(read.Bytes?.Length ?? 0)); }
                Report(new FullTextProgress(i + 1, acts.Length, true), cancel);
            }
        }
        finally
        {
            while (files.Count > 0) await Discard(files.Dequeue());
        }
        database.Checkpoint();
    }

    /// <summary>Whether a build would find nothing to do: it may build (the lock is free, the file writable and
    /// no damage waits to be mended) and the index holds these acts and no other, each as it is now.</summary>
    private async Task<bool> NothingToDo(FullTextAct[] acts)
    {
        if (_stampAct is null || await _database.ConfigureAwait(false) is not { ReadOnly: false } database) return false;
        lock (_gate)
            if (_damage is not null) return false;
        // Held while the acts are looked at, so no other process's build writes meanwhile; one already
        // building is left to the build, which says so.
        using var held = FullTextBuildLock.TryTake(_databasePath, out _);
        if (held is null) return false;
        // The build's reading connection: no build runs before this one has answered.
        try { return IsCurrent(StoredAct.Known(database.Looker), acts); }
        // As a filter: a catch of the type itself would load the writer's library as this method starts.
        catch (Exception e) when (e is SqliteException) { return false; }
    }

    private bool IsCurrent(Dictionary<string, StoredAct> known, FullTextAct[] acts)
    {
        var wanted = new HashSet<string>(acts.Select(a => a.Path), StringComparer.Ordinal);
        return known.Keys.All(wanted.Contains) && !acts.Any(act => MayChange(act, known));
    }

    /// <summary>Whether the build may write for this act: it is renamed, new with a file, or its file's stamp is
    /// not the one indexed (or there is none). A new act without a file is only skipped: nothing to write.</summary>
    private bool MayChange(FullTextAct act, Dictionary<string, StoredAct> known)
    {
        if (_stampAct is null) return true;
        FileStamp? stamp;
        try { stamp = _stampAct(act.Path); }
        catch (Exception) { return true; }
        if (!known.TryGetValue(act.Path, out var stored)) return stamp is not null;
        return stored.Name != act.Name || stamp is not { } s || s.Size != stored.Size || s.Modified != stored.Modified;
    }

    private sealed class DamagedException(string damage) : Exception(damage);

    /// <summary>An act's file: its bytes (null when it cannot be had), whether it is the one indexed, and
    /// (read or changed) its text on the way.</summary>
    private sealed record ActFile(FullTextAct Act, StoredAct? Stored, byte[]? Bytes, byte[]? Hash, bool Unchanged,
        long Modified = 0, Task<ActText>? Text = null);

    private Task<ActFile> ReadFile(FullTextAct act, Dictionary<string, StoredAct> known, CancellationToken cancel)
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
            Interlocked.Add(ref _bytesAhead, bytes.Length);
            byte[] hash = SHA256.HashData(bytes);
            bool unchanged = stored is not null && stored.Size == bytes.Length && stored.Hash.AsSpan().SequenceEqual(hash);
            return new ActFile(act, stored, bytes, hash, unchanged, stamp?.Modified ?? 0,
                unchanged ? null : _texts.ReadAsync(act.Path, bytes, cancel));
        }, cancel, TaskCreationOptions.None, _threads.Value);
    }

    /// <summary>An act read ahead and not indexed (the build stopped): its text is let go.</summary>
    private static async Task Discard(Task<ActFile> file)
    {
        try
        {
            if ((await file).Text is not { } reading) return;
            await (await reading).DisposeAsync();
        }
        catch (Exception) { }  // stopped or failed: nothing is held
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

        var text = file.Text is null ? null : await file.Text;
        await using (text)
        {
            if (text is { Lost: { } why })
            {
                cancel.ThrowIfCancellationRequested();
                // Nothing is known of the file: what was indexed of it stays, and the next build reads it again.
                _log.Write($"Full-text index: {act.Path} skipped for now, {why}; it is read again on the next build.");
                return;
            }
            if (text is not { IsRead: true })
            {
                if (text is not null) _log.Write($"Full-text index: {act.Path} skipped, it cannot be opened ({text.OpenError}).");
                if (stored is null) return;
                writer.Remove([stored]);
                Changed();
                return;
            }

            Interlocked.Increment(ref _actsRead);
            using var put = writer.Begin(act, file.Bytes!.Length, file.Hash!, file.Modified);
            for (int page = 0; page < text.Pages.Count; page++)
            {
                string? read = await text.Pages[page];
                if (read is null) _log.Write($"Full-text index: page {page + 1} of {act.Path} cannot be read; indexed as empty.");
                WritingPage?.Invoke(act.Path, page);
                put.Add(page, read ?? "");
            }
            put.Commit();
        }
        Changed();
    }

    // Searches keep the order of their last query until the index changes.
    private void Changed() => Interlocked.Increment(ref _generation);

    /// <summary>How many times this library has changed what searches find (an act written or dropped, the file
    /// made anew): a search's answer from before a build still stands when this has not moved.</summary>
    internal long Changes => Interlocked.Read(ref _generation);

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
            using var snapshot = database.Reader.BeginSnapshot();
            var acts = new Dictionary<long, string>();
            using (var paths = snapshot.Prepare("SELECT id, path FROM acts"))
                while (paths.Step()) acts[paths.Int64(0)] = paths.Text(1);
            return FullTextSearch.Ranked(snapshot, FullTextQuery.Parse(query))
                .Select(p => (acts[p.Id >> FullTextDatabase.PageBits], (int)(p.Id & ((1L << FullTextDatabase.PageBits) - 1)), p.Rank))
                .ToList();
        }
        finally { _reading.Release(); }
    }

    private Task<FullTextResults> Read(Func<IndexReader, FullTextResults> search, CancellationToken ct) =>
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
            catch (Exception e) when (e is SqliteException || FullTextDatabase.IsDamage(e))
            {
                _log.Write($"Full-text index: a search failed ({e.Message}).");
                if (FullTextDatabase.IsDamage(e) && !database.ReadOnly) DamageShown(e.Message);
                return FullTextResults.None;
            }
            finally { _reading.Release(); }
        }, ct);

    /// <summary>A search met damage that opening the file does not look for: the next build makes the file
    /// anew first, and the last one asked for runs again for it (once for all the searches that meet it meanwhile).</summary>
    private void DamageShown(string why)
    {
        (FullTextAct[] Acts, bool WaitForOther)? last;
        lock (_gate)
        {
            if (_disposed || _damage is not null) return;
            _damage = why;
            last = _lastBuild;
        }
        if (last is { } build) StartBuilding(build.Acts, build.WaitForOther);
    }

    private string? TakeDamage()
    {
        lock (_gate)
        {
            var damage = _damage;
            _damage = null;
            return damage;
        }
    }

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
        // Worker processes go at once, the one mid-act too: the build stops without its text.
        _texts.Dispose();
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
