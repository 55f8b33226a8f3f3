using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>Makes tweens and advances them once per frame (step 6), after the frame tasks.</summary>
public sealed class TweenRunner
{
    private readonly Scene _scene;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(Scene scene) => _scene = scene;

    public int ActiveCount => _tweens.Count(t => t.IsActive);

    /// <summary>
    /// The clock time a tween or sequence next changes anything: <paramref name="now"/> while one
    /// runs, later while sequences only wait in an interval; infinity when none is active.
    /// </summary>
    internal double NextChangeTime(double now)
    {
        double next = double.PositiveInfinity;
        foreach (var t in _tweens)
            if (t.IsActive && !t.Nested) next = Math.Min(next, t.NextChangeTime(now));
        return next;
    }

    public MoveTween Move(RectTransform target, Vector3 worldPosition, float duration) =>
        Add(new MoveTween(target, worldPosition, duration));

    public FadeTween Fade(IFadeable target, float alpha, float duration) => Add(new FadeTween(target, alpha, duration));

    public FloatTween To(Func<float> get, Action<float> set, float to, float duration) =>
        Add(new FloatTween(get, set, to, duration));

    public Sequence Sequence() => Add(new Sequence());

    private T Add<T>(T tween) where T : Tween
    {
        tween.StartTime = _scene.Clock.NowPrecise;
        tween.Scene = _scene;
        _tweens.Add(tween);
        return tween;
    }

    internal void Advance()
    {
        double now = _scene.Clock.NowPrecise;
        // Tweens made by a completion callback join this pass at their start.
        for (int i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.Nested || !tween.IsActive) continue;
            try { tween.Advance(now); }
            catch (Exception e) { _scene.Log.Exception(e, $"tween {tween}"); tween.Kill(); }
        }
        _tweens.RemoveAll(t => !t.IsActive || t.Nested);
    }
}
