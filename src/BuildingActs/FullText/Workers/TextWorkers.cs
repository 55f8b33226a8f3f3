using BuildingActs.Engine;

namespace BuildingActs.FullText.Workers;

/// <summary>
/// Acts read by worker processes, each with a PDF layer of its own, several at once: a build uses
/// the machine's cores while the window's own PDF layer is left to the window. A worker starts when
/// an act finds none idle, up to <see cref="Parallelism"/>, and is kept for the next act. One that
/// crashes, is killed or answers garbage costs only the act it held (<see cref="ActText.Lost"/>: not
/// indexed, read again by the next build); the next act gets a new worker. So does one that hangs:
/// silent for <see cref="SilenceLimit"/> on an act, it is killed. When no worker can be
/// started at all, acts are read in this process instead. <see cref="Dispose"/> kills them all.
/// </summary>
public sealed class TextWorkers : IActTextSource
{
    /// <summary>Beyond this many, more workers mostly cost memory: the one writer is the limit.</summary>
    public const int MostWorkers = 8;

    // Looked up when the first act is read: a search that finds nothing to build needs no workers.
    private readonly Lazy<TextWorkerCommand?> _command;
    private readonly DiagnosticLog _log;
    private readonly SemaphoreSlim _slots;
    private readonly object _gate = new();
    private readonly Stack<TextWorker> _idle = new();
    private readonly HashSet<TextWorker> _running = new();
    private readonly InProcessActText _here = new();
    private int _noWorkers;
    private bool _disposed;

    /// <param name="workers">How many at most; by default a core each but one (left to the window), at least one.</param>
    public TextWorkers(DiagnosticLog log, int? workers = null) : this(new Lazy<TextWorkerCommand?>(TextWorkerCommand.ForThisProgram), log, workers) { }

    internal TextWorkers(TextWorkerCommand? command, DiagnosticLog log, int? workers = null) : this(new Lazy<TextWorkerCommand?>(command), log, workers) { }

    private TextWorkers(Lazy<TextWorkerCommand?> command, DiagnosticLog log, int? workers)
    {
        _command = command;
        _log = log;
        Parallelism = Math.Max(1, workers ?? DefaultCount(Environment.ProcessorCount));
        _slots = new SemaphoreSlim(Parallelism, Parallelism);
    }

    public static int DefaultCount(int cores) => Math.Clamp(cores - 1, 1, MostWorkers);

    public int Parallelism { get; }

    /// <summary>How long a worker may send nothing for an act before it is killed as hung; tests shorten it.</summary>
    internal TimeSpan SilenceLimit { get; set; } = TextWorker.SilenceLimit;

    /// <summary>For tests: called with an act's path and its worker's process id once the act is sent,
    /// before the answer is read.</summary>
    internal Action<string, int>? ActSent { get; set; }

    /// <summary>For tests: the worker processes alive now.</summary>
    internal IReadOnlyList<int> ProcessIds { get { lock (_gate) return _running.Select(w => w.ProcessId).ToList(); } }

    public Task<ActText> ReadAsync(string path, byte[] bytes, CancellationToken cancel)
    {
        if (_command.Value is null) NoWorkers("this program's launcher or its dll was not found");
        if (Volatile.Read(ref _noWorkers) != 0) return _here.ReadAsync(path, bytes, cancel);
        // Off the caller's threads: the pipes' waits and the answers' decoding need none of them.
        return Task.Run(() => ReadByWorker(path, bytes, cancel), cancel);
    }

    private async Task<ActText> ReadByWorker(string path, byte[] bytes, CancellationToken cancel)
    {
        await _slots.WaitAsync(cancel).ConfigureAwait(false);
        TextWorker? worker = null;
        try
        {
            worker = TakeIdle() ?? await Start(cancel).ConfigureAwait(false);
            if (worker is null) return await _here.ReadAsync(path, bytes, cancel).ConfigureAwait(false);
            var held = worker;
            var text = await worker.ReadAsync(bytes, SilenceLimit, () => ActSent?.Invoke(path, held.ProcessId), cancel).ConfigureAwait(false);
            Keep(worker);
            worker = null;
            return text;
        }
        catch (TextWorkerLostException e)
        {
            return ActText.LostReader($"its text worker was lost: {e.Message}");
        }
        finally
        {
            if (worker is not null) Drop(worker);
            _slots.Release();
        }
    }

    private TextWorker? TakeIdle()
    {
        lock (_gate)
        {
            // Closed under a build: the build is being stopped.
            if (_disposed) throw new OperationCanceledException("The text workers are closed.");
            return _idle.TryPop(out var worker) ? worker : null;
        }
    }

    /// <summary>A new worker; null once workers are found not to start here (then acts are read in this process).</summary>
    private async Task<TextWorker?> Start(CancellationToken cancel)
    {
        if (Volatile.Read(ref _noWorkers) != 0) return null;
        TextWorker worker;
        try { worker = await TextWorker.StartAsync(_command.Value!, cancel).ConfigureAwait(false); }
        catch (TextWorkerLostException e)
        {
            lock (_gate)
            {
                // Another start may have made it meanwhile: a worker that started once starts again.
                if (_running.Count > 0 || _idle.Count > 0) throw;
            }
            NoWorkers(e.Message);
            return null;
        }
        lock (_gate)
        {
            if (!_disposed)
            {
                _running.Add(worker);
                return worker;
            }
        }
        worker.Dispose();
        throw new OperationCanceledException(cancel);
    }

    private void NoWorkers(string why)
    {
        if (Interlocked.Exchange(ref _noWorkers, 1) != 0) return;
        _log.Write($"Full-text index: no text worker can be started ({why}); acts are read in this process.");
    }

    private void Keep(TextWorker worker)
    {
        lock (_gate)
        {
            // Killed for silence just as its answer came in: the answer stands, the worker is gone.
            if (!_disposed && !worker.Silenced)
            {
                _idle.Push(worker);
                return;
            }
        }
        Drop(worker);
    }

    private void Drop(TextWorker worker)
    {
        lock (_gate) _running.Remove(worker);
        worker.Dispose();
    }

    /// <summary>The idle workers end; the next build starts new ones.</summary>
    public void Rest()
    {
        List<TextWorker> idle;
        lock (_gate)
        {
            idle = [.. _idle];
            _idle.Clear();
            foreach (var worker in idle) _running.Remove(worker);
        }
        if (idle.Count > 0) _ = Task.Run(() => { foreach (var worker in idle) worker.Close(); });
    }

    /// <summary>Kills every worker, the busy ones too (their acts' reads end as cancelled or lost).</summary>
    public void Dispose()
    {
        List<TextWorker> all;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            all = [.. _running];
            _running.Clear();
            _idle.Clear();
        }
        foreach (var worker in all) worker.Dispose();
    }
}
