namespace BuildingActs.Engine;

/// <summary>
/// The frame clock: every timer, tween and task of a scene reads this one clock.
/// Kept in double internally so an hour of frames does not drift; read as float like the rest of the engine.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Step of the fixed-step clock, in seconds.</summary>
    public const double FixedStep = 0.02;

    /// <summary>The longest frame the clock accepts; a hitch beyond it is taken as this long.</summary>
    public const double MaxFrameDuration = 0.25;

    private double _now;
    private double _fixedNow;

    /// <summary>Seconds since the scene started, at the start of this frame.</summary>
    public float Now => (float)_now;

    /// <summary>Seconds since start, in full precision.</summary>
    public double NowPrecise => _now;

    /// <summary>Duration of the current frame in seconds.</summary>
    public float FrameDuration { get; private set; }

    /// <summary>The fixed-step clock: the last whole fixed step reached, in seconds since start.</summary>
    public float FixedNow => (float)_fixedNow;

    /// <summary>Frames started so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <param name="seconds">Time since the previous frame.</param>
    /// <param name="catchUp">
    /// The scene was at rest since the previous frame: nothing moved in the pause, so the whole of it
    /// passes at once and timers fall due on time. The frame's own duration is capped as always.
    /// </param>
    internal void Advance(double seconds, bool catchUp = false)
    {
        double step = Math.Clamp(seconds, 0, MaxFrameDuration);
        _now += catchUp ? Math.Max(0, seconds) : step;
        FrameDuration = (float)step;
        FrameCount++;
        // Fixed steps are counted, not summed, so the fixed clock stays on exact multiples of the step.
        _fixedNow = Math.Floor(_now / FixedStep + 1e-9) * FixedStep;
    }
}
