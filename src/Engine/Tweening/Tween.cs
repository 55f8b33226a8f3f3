namespace BuildingActs.Engine;

/// <summary>
/// A value animated from its start to a target over a duration. A tween is stamped with its start
/// time and evaluated from the frame clock, not summed from frame durations, so any instant can be
/// checked exactly. It starts where its target is when it first advances.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private bool _started;

    protected Tween(float duration) => Duration = Math.Max(0f, duration);

    public float Duration { get; protected set; }
    public Ease Ease { get; private set; } = Ease.Default;

    /// <summary>Whether animated positions are rounded to whole units; on by default for moves.</summary>
    public bool Snapping { get; private set; }

    internal double StartTime { get; set; }
    internal Scene? Scene { get; set; }

    /// <summary>Owned by a sequence, which advances it.</summary>
    internal bool Nested { get; set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetSnapping(bool snapping) { Snapping = snapping; return this; }

    /// <summary>Runs once when the tween reaches its end (never when killed without completing).</summary>
    public Tween OnComplete(Action? callback) { _onComplete = callback; return this; }

    /// <summary>Stops the tween. With <paramref name="complete"/> it jumps to its end and calls back first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            EnsureStarted();
            Apply(1f);
            Finish();
            return;
        }
        IsActive = false;
        OnKilled();
    }

    /// <summary>Advances to the clock's time; false once finished.</summary>
    internal bool Advance(double now)
    {
        if (!IsActive) return false;
        if (TargetGone) { IsActive = false; return false; }
        double elapsed = now - StartTime;
        if (elapsed < 0) return true;
        EnsureStarted();
        float t = Duration <= 0 ? 1f : (float)Math.Min(1.0, elapsed / Duration);
        // At the end everything on the timeline is due, whatever the rounding of t.
        ApplyAt(t, t >= 1f ? Math.Max(elapsed, Duration) : elapsed);
        if (t >= 1f && IsActive) Finish();
        return IsActive;
    }

    /// <summary>The clock time this tween next changes anything: <paramref name="now"/> while it runs, its start before that.</summary>
    internal virtual double NextChangeTime(double now) => Math.Max(StartTime, now);

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        CaptureStart();
    }

    private void Finish()
    {
        IsActive = false;
        if (_onComplete != null)
        {
            if (Scene != null) Scene.Guard(_onComplete, this, "completion");
            else _onComplete();
        }
    }

    /// <summary>Applies the tween at fraction t; sequences use the elapsed time instead.</summary>
    protected virtual void ApplyAt(float t, double elapsed) => Apply(Easing.Evaluate(Ease, t));

    protected abstract void CaptureStart();
    protected abstract void Apply(float easedFraction);
    protected virtual bool TargetGone => false;
    protected virtual void OnKilled() { }

    public override string ToString() => GetType().Name;
}
