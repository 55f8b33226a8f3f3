namespace BuildingActs.Engine;

/// <summary>
/// What a frame task can wait for: <c>yield return null</c> (or <see cref="NextFrame"/>) resumes next
/// frame; the others are made here. A task may also yield another <see cref="FrameTask"/> to wait for it.
/// </summary>
public static class Wait
{
    public static readonly object? NextFrame = null;

    /// <summary>Resumes after the frame has been drawn, in the frame's last step.</summary>
    public static readonly EndOfFrameWait EndOfFrame = new();

    public static SecondsWait Seconds(float seconds) => new(seconds);

    public static UntilWait Until(Func<bool> condition) => new(condition);
}

public sealed class EndOfFrameWait
{
    internal EndOfFrameWait() { }
}

public sealed class SecondsWait(float seconds)
{
    public float Seconds { get; } = seconds;
}

public sealed class UntilWait(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
