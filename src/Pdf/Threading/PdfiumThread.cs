using BuildingActs.Pdf.Native;

namespace BuildingActs.Pdf.Threading;

/// <summary>
/// The one thread that talks to PDFium. PDFium keeps global state and returns garbage when called
/// from several threads at once, so every native call in this assembly goes through here. Callers
/// on any thread post work and get a task back; work runs one item at a time, highest priority
/// first, first-come first-served within a priority. Resumable work (renders) gives way to more
/// urgent work between its steps and goes back into the queue behind it.
/// </summary>
internal sealed class PdfiumThread
{
    private static readonly Lazy<PdfiumThread> s_shared = new(() => new PdfiumThread());

    private readonly object _gate = new();
    private readonly PriorityQueue<WorkItem, (int Priority, long Sequence)> _queue = new();
    private readonly Thread _thread;
    private long _sequence;
    private volatile int _waiting = int.MaxValue;   // priority of the front of the queue
    private Exception? _initError;
    private long _busyTicks;

    public static PdfiumThread Shared => s_shared.Value;

    private PdfiumThread()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "PDFium owner" };
        _thread.Start();
    }

    public bool IsCurrent => Thread.CurrentThread == _thread;

    /// <summary>The priority of the most urgent queued item, <see cref="int.MaxValue"/> when none
    /// is; what running resumable work checks to know whether to give way.</summary>
    public int WaitingPriority => _waiting;

    /// <summary>Stopwatch ticks spent running work since the thread started: how busy it has been.</summary>
    public long BusyTicks => Interlocked.Read(ref _busyTicks);

    public Task<T> Post<T>(Func<T> work, int priority,
        CancellationToken token = default, CancellationToken ownerToken = default) =>
        Enqueue(new CallItem<T>(work, priority, token, ownerToken));

    /// <summary>Queues work that runs in steps, giving way between them to more urgent work.</summary>
    public Task<T> Post<T>(ResumableWork<T> work, int priority,
        CancellationToken token = default, CancellationToken ownerToken = default) =>
        Enqueue(new StepItem<T>(work, this, priority, token, ownerToken));

    private Task<T> Enqueue<T>(WorkItem<T> item)
    {
        item.WatchCancellation();
        if (item.Task.IsCompleted)
            return item.Task;
        lock (_gate)
        {
            Add(item);
            if (_queue.Count == 1)
                Monitor.Pulse(_gate);
        }
        return item.Task;
    }

    // Under the gate. A resumable item coming back goes behind what is already queued at its priority.
    private void Add(WorkItem item)
    {
        _queue.Enqueue(item, (item.Priority, _sequence++));
        NoteFront();
    }

    private void NoteFront() => _waiting = _queue.TryPeek(out _, out var key) ? key.Priority : int.MaxValue;

    private void Loop()
    {
        try
        {
            Initialize();
        }
        catch (Exception e)
        {
            // A missing or broken native library: fail every request with the reason.
            _initError = e;
        }

        while (true)
        {
            WorkItem item;
            lock (_gate)
            {
                while (_queue.Count == 0)
                    Monitor.Wait(_gate);
                item = _queue.Dequeue();
                NoteFront();
            }

            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            bool finished = true;
            if (_initError is { } error)
                item.Fail(error);
            else
                finished = item.Run();
            Interlocked.Add(ref _busyTicks, System.Diagnostics.Stopwatch.GetTimestamp() - started);
            if (!finished)
                lock (_gate)
                    Add(item);
        }
    }

    private static unsafe void Initialize()
    {
        var config = new LibraryConfig { Version = 2 };
        Pdfium.FPDF_InitLibraryWithConfig(&config);
        // The library lives as long as the process; the thread is a background thread, so there
        // is no point at which destroying it would be safe and useful.
    }
}
