using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>
/// Decides after each frame whether the scene is at rest: the next frame, run now, would draw the
/// same thing. Anything that moves or waits for a frame keeps it awake: input, a running tween or
/// sequence, a frame task that looks at the next frame, layout to rebuild, set-ups, destruction,
/// a new screen size, a component's <see cref="Scene.KeepAwake"/>, a change to what the scene
/// draws (<see cref="Scene.NoteDrawnChange"/>: a rectangle, text, colour, alpha, sprite, an object
/// shown or hidden), or a frame that drew differently from the one before. Comparing frames alone
/// is not enough: a panel easing along off the screen, or a label changing under a hidden
/// parent, draws the same frame while it heads for one that differs. At rest, the earliest timer (a task waiting for seconds, a
/// sequence waiting in an interval, a <see cref="Scene.WakeAt"/>) says when a frame is next due.
/// </summary>
internal sealed class FrameRest
{
    private readonly DrawListSnapshot _lastDrawn = new();
    private Vector2 _screenSize = new(float.NaN, float.NaN);
    private bool _awake;
    private bool _changed;
    private double _wakeAt = double.PositiveInfinity;

    public void BeginFrame()
    {
        _awake = false;
        _wakeAt = double.PositiveInfinity;
    }

    /// <summary>Something changed or moves in this frame: the scene needs the next one too.</summary>
    public void KeepAwake() => _awake = true;

    /// <summary>
    /// Something that is or may be drawn changed. Kept until the end of a frame, so a change made
    /// between frames (after one ended, before the next) also counts.
    /// </summary>
    public void NoteChange() => _changed = true;

    /// <summary>Whether something changed since the last frame ended.</summary>
    public bool ChangedSinceFrame => _changed;

    public void WakeAt(double time)
    {
        if (time < _wakeAt) _wakeAt = time;
    }

    /// <summary>At rest or not, and at rest the clock time a frame is next due (null: only input wakes it).</summary>
    public (bool AtRest, double? WakeTime) EndFrame(Scene scene, bool setUpsPending)
    {
        if (scene.ScreenSize != _screenSize) { _screenSize = scene.ScreenSize; _awake = true; }
        bool changed = _changed;
        _changed = false;
        double now = scene.Clock.NowPrecise;
        double tweens = scene.Tweens.NextChangeTime(now);
        if (_awake || changed || setUpsPending || tweens <= now || scene.Tasks.NeedsFrame || scene.LayoutQueue.Count > 0)
            return (false, null);
        // The last check, as it copies: a frame that drew something new is looked at once more.
        if (!_lastDrawn.Matches(scene.DrawList))
        {
            _lastDrawn.Take(scene.DrawList);
            return (false, null);
        }
        double next = Math.Min(Math.Min(_wakeAt, tweens), scene.Tasks.NextResumeTime);
        return (true, double.IsPositiveInfinity(next) ? null : next);
    }
}
