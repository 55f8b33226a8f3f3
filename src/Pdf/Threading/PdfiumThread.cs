using BuildingActs.Pdf.Native;

namespace BuildingActs.Pdf.Threading;

/// <summary>
/// The one thread that talks to PDFium. PDFium keeps global state and returns garbage when called
/// from several threads at once, so every native call in this assembly goes through here. Callers
/// on any thread post work and get a task back; work runs one item at a time, highest priority
/// first, first-come first-served within a priority.
/// </summary>
internal sealed class PdfiumThread
{
    private static readonly Lazy<PdfiumThread> s_shared = new(() => new PdfiumThread());

    private readonly object _gate = new();
    private readonly PriorityQueue<WorkItem, (int Priority, long Sequence)> _queue = new();
    private readonly Thread _thread;
    private long _sequence;
    private Exception? _initError;

    public static PdfiumThread Shared => s_shared.Value;

    private PdfiumThread()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "PDFium owner" };
        _thread.Start();
    }

    public bool IsCurrent => Thread.CurrentThread == _thread;

    public Task<T> Post<T>(Func<T> work, int priority,
        CancellationToken token = default, CancellationToken ownerToken = default)
    {
        var item = new WorkItem<T>(work, token, ownerToken);
        item.WatchCancellation();
        if (item.Task.IsCompleted)
            return item.Task;
        lock (_gate)
        {
            _queue.Enqueue(item, (priority, _sequence++));
            if (_queue.Count == 1)
                Monitor.Pulse(_gate);
        }
        return item.Task;
    }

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
            }

            if (_initError is { } error)
                item.Fail(error);
            else
                item.Run();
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
