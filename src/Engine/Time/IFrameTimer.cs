using System.Diagnostics;

namespace BuildingActs.Engine;

/// <summary>Where a host takes the duration of each frame from.</summary>
public interface IFrameTimer
{
    /// <summary>Seconds since the previous call (the first call answers the nominal frame).</summary>
    double NextFrameDuration();
}

/// <summary>Wall-clock frame durations, for a real window.</summary>
public sealed class RealFrameTimer : IFrameTimer
{
    private readonly Stopwatch _watch = new();
    private double _last;

    public double NextFrameDuration()
    {
        if (!_watch.IsRunning)
        {
            _watch.Start();
            return 1.0 / 60.0;
        }
        double now = _watch.Elapsed.TotalSeconds;
        double delta = now - _last;
        _last = now;
        return delta;
    }
}

/// <summary>A clock that moves only when told: the tests' clock.</summary>
public sealed class ManualFrameTimer : IFrameTimer
{
    /// <summary>Duration given to every frame unless <see cref="NextDuration"/> is set.</summary>
    public double FrameDuration { get; set; } = 1.0 / 60.0;

    /// <summary>A one-off duration for the next frame only.</summary>
    public double? NextDuration { get; set; }

    public double NextFrameDuration()
    {
        double d = NextDuration ?? FrameDuration;
        NextDuration = null;
        return d;
    }
}
