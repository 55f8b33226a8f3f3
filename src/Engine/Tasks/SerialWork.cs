namespace BuildingActs.Engine;

/// <summary>
/// Work run on worker threads one piece after another, in the order it was handed over: a store
/// whose reads and changes must not overtake each other, kept off the frame loop.
/// </summary>
public sealed class SerialWork
{
    private readonly object _gate = new();
    private Task _last = Task.CompletedTask;

    /// <summary>The work handed over so far; done when all of it has run (failures stay in their own tasks).</summary>
    public Task Pending { get { lock (_gate) return _last; } }

    /// <summary>Runs <paramref name="work"/> on a worker thread once everything handed over before has run.</summary>
    public Task<T> Queue<T>(Func<T> work)
    {
        lock (_gate)
        {
            var next = _last.ContinueWith(_ => work(), System.Threading.Tasks.TaskScheduler.Default);
            _last = next;
            return next;
        }
    }
}
