using System.Collections;

namespace BuildingActs.Engine;

/// <summary>A C# iterator stepped by the frame loop, owned by a component.</summary>
public sealed class FrameTask
{
    internal FrameTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }
    internal IEnumerator Routine { get; }

    /// <summary>What the task waits for now (null: the next frame).</summary>
    internal object? Waiting { get; set; }

    internal double ResumeAt { get; set; }

    /// <summary>True until the iterator ends, fails or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}
