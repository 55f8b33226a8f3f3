using System.Runtime.InteropServices;

namespace BuildingActs.Engine.Raylib;

/// <summary>
/// Runs long work that nobody on screen waits on (the library's full-text index) on threads of its
/// own below normal priority, so that on a busy machine they never take a core from the frame loop.
/// Threads start as work comes, up to a limit, and end after a while without any. Work awaited on
/// one of them goes on on them.
/// </summary>
public sealed partial class BackgroundScheduler : System.Threading.Tasks.TaskScheduler
{
    private static readonly TimeSpan IdleEnd = TimeSpan.FromSeconds(5);

    // The nice command's usual step: a tenth or so of a normal thread's share of a busy core.
    private const int LinuxNice = 10;

    private readonly string _name;
    private readonly int _limit;
    private readonly object _gate = new();
    private readonly Queue<Task> _queue = new();
    private int _threads;
    private int _idle;

    public BackgroundScheduler(string name, int threads)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        _name = name;
        _limit = threads;
    }

    public override int MaximumConcurrencyLevel => _limit;

    protected override void QueueTask(Task task)
    {
        bool start = false;
        lock (_gate)
        {
            _queue.Enqueue(task);
            if (_idle > 0) Monitor.Pulse(_gate);
            if (_queue.Count > _idle && _threads < _limit)
            {
                _threads++;
                start = true;
            }
        }
        if (start) new Thread(Loop) { IsBackground = true, Name = _name, Priority = ThreadPriority.BelowNormal }.Start();
    }

    // Never inline: a caller off these threads must not run the work at its own priority.
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;

    protected override IEnumerable<Task> GetScheduledTasks()
    {
        lock (_gate) return _queue.ToArray();
    }

    private void Loop()
    {
        LowerNativePriority();
        while (true)
        {
            Task task;
            lock (_gate)
            {
                while (_queue.Count == 0)
                {
                    _idle++;
                    bool woken = Monitor.Wait(_gate, IdleEnd);
                    _idle--;
                    if (!woken && _queue.Count == 0)
                    {
                        _threads--;
                        return;
                    }
                }
                task = _queue.Dequeue();
            }
            TryExecuteTask(task);
        }
    }

    // NOTE: on Linux a thread's priority is ignored by the default scheduling policy; its nice value
    // counts, and is the thread's own. Raised only on the thread itself (who = 0), never given back.
    private static void LowerNativePriority()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = SetPriority(0 /* PRIO_PROCESS */, 0, LinuxNice); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, uint who, int value);
}
