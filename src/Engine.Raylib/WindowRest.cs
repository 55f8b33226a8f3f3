using System.Diagnostics;

namespace BuildingActs.Engine.Raylib;

using static Raylib_cs.Raylib;

/// <summary>
/// While the scene is at rest the window draws nothing: it polls the window's events every few
/// milliseconds and sleeps in between, until the user does something, the window changes (resized,
/// restored, focused, shown, the pointer comes in), a timer of the scene falls due, another thread
/// asks for a frame (<see cref="Scene.RequestFrame"/>), something the scene draws changed since its
/// last frame, the window is asked to close, or a check run reaches its last frame.
/// </summary>
internal sealed class WindowRest
{
    /// <summary>The longest sleep between two polls: how late input can be seen while at rest.</summary>
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(10);

    private readonly RaylibInput _input;
    private readonly double _framePeriod;
    private bool _focused, _minimized, _hidden, _pointerIn;

    public WindowRest(RaylibInput input, int targetFps)
    {
        _input = input;
        _framePeriod = 1.0 / Math.Max(1, targetFps);
        NoteWindowState();
    }

    /// <summary>
    /// Rests until a frame is wanted. Answers how many frame periods passed, so a check run's
    /// frame count keeps time; <paramref name="framesLeft"/> (0: no limit) ends the rest in time
    /// for a check run's last frame.
    /// </summary>
    public int Wait(Scene scene, int framesLeft)
    {
        var watch = Stopwatch.StartNew();
        double? dueIn = scene.NextWakeTime - scene.Clock.NowPrecise;
        while (true)
        {
            // NOTE: what a poll brought is looked at before the next poll, which would drop it; the
            // first look is at the poll that ended the last frame drawn.
            bool changed = WindowChanged();
            if (_input.Collect() || changed || WindowShouldClose() || scene.FrameRequested || !scene.IsAtRest) break;
            double elapsed = watch.Elapsed.TotalSeconds;
            if (framesLeft > 0 && elapsed >= framesLeft * _framePeriod) break;
            double sleep = PollInterval.TotalSeconds;
            if (dueIn is { } due)
            {
                if (elapsed >= due) break;
                sleep = Math.Min(sleep, due - elapsed);
            }
            // A request from another thread (a page's text in, for a search) ends the sleep at once.
            scene.WaitForFrameRequest(TimeSpan.FromSeconds(Math.Max(0.001, sleep)));
            PollInputEvents();
        }
        return (int)(watch.Elapsed.TotalSeconds / _framePeriod);
    }

    /// <summary>True when the window was resized, restored, shown, focused or lost focus, or the pointer came in or left.</summary>
    private bool WindowChanged()
    {
        bool focused = _focused, minimized = _minimized, hidden = _hidden, pointerIn = _pointerIn;
        NoteWindowState();
        return IsWindowResized() || focused != _focused || minimized != _minimized || hidden != _hidden || pointerIn != _pointerIn;
    }

    private void NoteWindowState()
    {
        _focused = IsWindowFocused();
        _minimized = IsWindowMinimized();
        _hidden = IsWindowHidden();
        _pointerIn = IsCursorOnScreen();
    }
}
