namespace BuildingActs.Engine;

/// <summary>
/// Tweens, intervals and callbacks laid one after another on a timeline that starts when the
/// sequence is made. Killing a sequence kills what it holds; nothing of it calls back afterwards.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> _steps = new();

    internal Sequence() : base(0) { }

    private sealed class Step(double at, Tween? tween, Action? callback)
    {
        public double At = at;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public bool Done;
    }

    /// <summary>Puts an interval before everything the sequence holds.</summary>
    public Sequence PrependInterval(float seconds)
    {
        foreach (var step in _steps) step.At += seconds;
        Duration += seconds;
        return this;
    }

    public Sequence Append(Tween tween)
    {
        tween.Nested = true;
        _steps.Add(new Step(Duration, tween, null));
        Duration += tween.Duration;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        _steps.Add(new Step(Duration, null, callback));
        return this;
    }

    /// <summary>While it waits in an interval, the time of its next step (or its end): a delayed action needs no frames until then.</summary>
    internal override double NextChangeTime(double now)
    {
        double next = StartTime + Duration;
        foreach (var step in _steps)
        {
            if (step.Done) continue;
            double at = StartTime + step.At;
            if (step.Tween != null && at <= now) return now; // one of its tweens is running
            next = Math.Min(next, at);
        }
        return Math.Max(next, now);
    }

    protected override void CaptureStart() { }
    protected override void Apply(float easedFraction) => ApplyAt(1f, Duration);

    protected override void ApplyAt(float t, double elapsed)
    {
        foreach (var step in _steps)
        {
            if (step.Done || step.At > elapsed) continue;
            if (step.Callback != null)
            {
                step.Done = true;
                if (Scene != null) Scene.Guard(step.Callback, this, "sequence callback");
                else step.Callback();
            }
            else if (step.Tween != null)
            {
                step.Tween.StartTime = StartTime + step.At;
                step.Tween.Scene = Scene;
                step.Done = !step.Tween.Advance(StartTime + elapsed);
            }
            if (!IsActive) return; // a callback killed the sequence
        }
    }

    protected override void OnKilled()
    {
        foreach (var step in _steps) step.Tween?.Kill();
    }
}
