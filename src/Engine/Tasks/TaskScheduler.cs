using System.Collections;

namespace BuildingActs.Engine;

/// <summary>
/// Steps frame tasks: those waiting for the next frame, for seconds, for a condition or for another
/// task resume in the frame's step 6; those waiting for the end of the frame in its step 8.
/// </summary>
public sealed class TaskScheduler
{
    private readonly Scene _scene;
    private List<FrameTask> _frameWaiters = new();
    private List<FrameTask> _frameWorking = new();
    private List<FrameTask> _endWaiters = new();
    private List<FrameTask> _endWorking = new();
    private bool _stepped;

    internal TaskScheduler(Scene scene) => _scene = scene;

    public int RunningCount => _frameWaiters.Count + _endWaiters.Count;

    /// <summary>
    /// True when a task must be looked at next frame: it waits for the next frame, the end of a
    /// frame or a condition, stepped in this frame, or the task it waits for has ended.
    /// A task waiting for seconds only needs a frame at <see cref="NextResumeTime"/>.
    /// </summary>
    internal bool NeedsFrame
    {
        get
        {
            if (_stepped) return true;
            foreach (var t in _endWaiters) if (t.IsRunning) return true;
            foreach (var t in _frameWaiters)
            {
                if (!t.IsRunning) continue;
                if (t.Waiting is SecondsWait) continue;
                if (t.Waiting is FrameTask other && other.IsRunning) continue;
                return true;
            }
            return false;
        }
    }

    /// <summary>True when a running task waits for the end of a frame: the end of the next frame moves it on.</summary>
    public bool WaitsForFrameEnd
    {
        get
        {
            foreach (var t in _endWaiters) if (t.IsRunning) return true;
            return false;
        }
    }

    /// <summary>The clock time the first task waiting for seconds resumes; infinity when none waits.</summary>
    internal double NextResumeTime
    {
        get
        {
            double next = double.PositiveInfinity;
            foreach (var t in _frameWaiters)
                if (t.IsRunning && t.Waiting is SecondsWait && t.ResumeAt < next) next = t.ResumeAt;
            return next;
        }
    }

    /// <summary>Forgets that tasks stepped: called when a frame begins.</summary>
    internal void BeginFrame() => _stepped = false;

    public FrameTask Start(Component owner, IEnumerator routine)
    {
        var task = new FrameTask(owner, routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            _scene.Log.Write($"A task cannot start on {owner}: its object is inactive.");
            task.IsRunning = false;
            return task;
        }
        Step(task);
        return task;
    }

    public void StopAll(Component owner)
    {
        foreach (var t in _frameWaiters) if (t.Owner == owner) t.IsRunning = false;
        foreach (var t in _endWaiters) if (t.Owner == owner) t.IsRunning = false;
    }

    internal void ResumeNextFrame()
    {
        (_frameWaiters, _frameWorking) = (_frameWorking, _frameWaiters);
        _frameWaiters.Clear();
        double now = _scene.Clock.NowPrecise;
        foreach (var task in _frameWorking)
        {
            if (!task.IsRunning) continue;
            bool ready = task.Waiting switch
            {
                SecondsWait => now >= task.ResumeAt,
                UntilWait until => Check(task, until),
                FrameTask other => !other.IsRunning,
                _ => true,
            };
            if (ready) Step(task);
            else if (task.IsRunning) _frameWaiters.Add(task);
        }
        _frameWorking.Clear();
    }

    internal void ResumeEndOfFrame()
    {
        (_endWaiters, _endWorking) = (_endWorking, _endWaiters);
        _endWaiters.Clear();
        foreach (var task in _endWorking)
            if (task.IsRunning) Step(task);
        _endWorking.Clear();
    }

    private bool Check(FrameTask task, UntilWait until)
    {
        try { return until.Condition(); }
        catch (Exception e)
        {
            _scene.Log.Exception(e, $"task condition of {task.Owner}");
            task.IsRunning = false;
            return false;
        }
    }

    private void Step(FrameTask task)
    {
        _stepped = true;
        bool more;
        try { more = task.Routine.MoveNext(); }
        catch (Exception e)
        {
            _scene.Log.Exception(e, $"task of {task.Owner}");
            more = false;
        }
        if (!more || !task.IsRunning) { task.IsRunning = false; return; }
        // The owner may have been deactivated by the step itself.
        if (task.Owner.IsDestroyed || !task.Owner.SceneObject.ActiveInHierarchy) { task.IsRunning = false; return; }
        task.Waiting = task.Routine.Current;
        switch (task.Waiting)
        {
            case EndOfFrameWait: _endWaiters.Add(task); break;
            case SecondsWait s: task.ResumeAt = _scene.Clock.NowPrecise + s.Seconds; _frameWaiters.Add(task); break;
            default: _frameWaiters.Add(task); break;
        }
    }
}
