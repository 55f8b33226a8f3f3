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
    private const int LinuxNiceStep = 10, LinuxNiceMost = 19;

    private readonly string _name;
    private readonly int _limit;
    private readonly object _gate = new();
    private readonly Queue<Task> _queue = new();
    private readonly int _nice;   // Linux: the threads' nice value, a step below the creator's
    private int _threads;
    private int _idle;

    public BackgroundScheduler(string name, int threads)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        _name = name;
        _limit = threads;
        _nice = OperatingSystem.IsLinux() && NativeNice() is { } nice ? Math.Min(LinuxNiceMost, nice + LinuxNiceStep) : 0;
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
    // counts, and is the thread's own (who = 0 is the calling thread). Only ever raised: a thread
    // may not give it back.
    private void LowerNativePriority()
    {
        if (!OperatingSystem.IsLinux() || NativeNice() is not { } nice || nice >= _nice) return;
        try { _ = SetPriority(PrioProcess, 0, _nice); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private const int PrioProcess = 0;

    /// <summary>The calling thread's nice value; null when it cannot be had.</summary>
    private static int? NativeNice()
    {
        try
        {
            // -1 is a nice value as well as the failure; errno tells them apart.
            int nice = GetPriority(PrioProcess, 0);
            return nice == -1 && Marshal.GetLastPInvokeError() != 0 ? null : nice;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [LibraryImport("libc", EntryPoint = "getpriority", SetLastError = true)]
    private static partial int GetPriority(int which, uint who);

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, uint who, int value);
}
