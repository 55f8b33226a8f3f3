using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>
/// Runs a scene without a window: a manual clock, scripted input and no drawing device.
/// Tests build the real scene, then tap, drag, type and advance the clock as a user would.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(string? resourcesRoot = null, Vector2? screenSize = null)
    {
        Log = DiagnosticLog.InMemory();
        Input = new ScriptedInput();
        Services = new HeadlessApplicationServices();
        Timer = new ManualFrameTimer();
        var resources = new Resources(resourcesRoot ?? Resources.DefaultRoot(), Log);
        Scene = new Scene(Input, resources, Services, Log) { ScreenSize = screenSize ?? new Vector2(1080, 1920) };
        // A check can then name the objects behind a frame's commands.
        Scene.DrawList.TracksOwners = true;
        Services.DeviceMetrics.KeyboardFrame = KeyboardFrame.NoKeyboard((int)Scene.ScreenSize.Y);
    }

    public Scene Scene { get; }
    public ScriptedInput Input { get; }
    public HeadlessApplicationServices Services { get; }
    public ManualFrameTimer Timer { get; }
    public DiagnosticLog Log { get; }

    /// <summary>Seconds on the frame clock.</summary>
    public float Now => Scene.Clock.Now;

    /// <summary>Lines written to the diagnostic log that report an exception.</summary>
    public IEnumerable<string> Exceptions => Log.Lines.Where(l => l.StartsWith("Exception in ", StringComparison.Ordinal));

    /// <summary>Runs frames with the nominal frame duration.</summary>
    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) Scene.RunFrame(Timer.NextFrameDuration());
    }

    /// <summary>Runs one frame of the given duration.</summary>
    public void FrameOf(double seconds)
    {
        Timer.NextDuration = seconds;
        Frame();
    }

    /// <summary>Runs frames until at least the given time has passed on the frame clock.</summary>
    public void RunFor(double seconds)
    {
        double end = Scene.Clock.NowPrecise + seconds - 1e-9;
        while (Scene.Clock.NowPrecise < end) Frame();
    }

    /// <summary>
    /// Runs frames until the condition holds; fails after the frame budget. Only for what the frame
    /// loop itself does (tweens, delays, inertia): work of another thread is awaited with <see cref="WaitUntil"/>.
    /// </summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 600, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Frame();
        }
        if (!condition()) throw new TimeoutException($"Not reached within {maxFrames} frames: {what ?? "condition"}.");
    }

    /// <summary>How long <see cref="WaitUntil"/> waits for another thread by default: generous, so a loaded machine still passes.</summary>
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Runs frames until the condition holds, for work done on another thread (PDF rendering, text,
    /// outlines). The limit is a wall-clock deadline, never a frame count, so the outcome does not
    /// depend on how fast this machine runs frames; between frames the other thread gets the core.
    /// </summary>
    public void WaitUntil(Func<bool> condition, string what, TimeSpan? timeout = null)
    {
        var deadline = DateTime.UtcNow + (timeout ?? DefaultWait);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                if (condition()) return;
                throw new TimeoutException($"Not reached within {(timeout ?? DefaultWait).TotalSeconds:0.#} s: {what}.");
            }
            Frame();
            if (!condition()) Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Runs frames until the scene is at rest (waiting by the wall clock, as work on another thread may
    /// be in flight), then checks that the rest hides nothing, as a window at rest would show it:
    /// a frame drawn from scratch (every cached rectangle, bounds, layout and text layout thrown away,
    /// the clock standing still) must draw what the last frame drew, and so must the frames that
    /// follow while nobody does anything, for <paramref name="stillFor"/> seconds or until the scene's
    /// next timer. A difference is a change that neither woke the scene nor was drawn; it fails with
    /// a <see cref="RestHidesChangeException"/> naming the objects whose drawing differs.
    /// </summary>
    public void SettleAndCheckRest(string after, double stillFor = 1, TimeSpan? timeout = null)
    {
        WaitUntil(() => Scene.IsAtRest, $"at rest after {after}", timeout);
        var atRest = new DrawnFrame(Scene.DrawList);
        double start = Scene.Clock.NowPrecise;
        double end = Math.Min(start + stillFor, Scene.NextWakeTime ?? double.PositiveInfinity);
        foreach (var root in Scene.Roots) ForgetCaches(root);
        FrameOf(0);
        Compare(atRest, after, "a frame drawn from scratch");
        while (Scene.Clock.NowPrecise + Timer.FrameDuration < end)
        {
            Frame();
            Compare(atRest, after, $"the frame {Scene.Clock.NowPrecise - start:0.###} s later, with nothing done");
        }
    }

    private void Compare(DrawnFrame atRest, string after, string what)
    {
        var differing = atRest.DifferingObjects(new DrawnFrame(Scene.DrawList));
        if (differing.Count > 0)
            throw new RestHidesChangeException(
                $"At rest after {after}, the frame shown differs from {what} in: {string.Join(", ", differing)}.");
    }

    private static void ForgetCaches(SceneObject o)
    {
        o.Transform.Invalidate();
        o.Transform.MarkLayoutDirty();
        foreach (var c in o.ComponentList)
            if (c is TextLabel label) label.ForgetLayout();
        foreach (var child in o.Children) ForgetCaches(child);
    }

    /// <summary>Press and release at a screen point (pixels, y up): two frames.</summary>
    public void Tap(Vector2 at)
    {
        Input.PointerDown(at);
        Frame();
        Input.PointerUp(at);
        Frame();
    }

    public void Tap(float x, float y) => Tap(new Vector2(x, y));

    /// <summary>Press and release at a screen point within one frame (a quick click, a touchpad tap).</summary>
    public void QuickTap(Vector2 at)
    {
        Input.Click(at);
        Frame();
    }

    /// <summary>Press at one point, move in even steps (one frame each), release at the other.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        Input.PointerDown(from);
        Frame();
        for (int i = 1; i <= steps; i++)
        {
            Input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        if (!release) return;
        Input.PointerUp(to);
        Frame();
    }

    public void PointerDown(Vector2 at, bool shift = false) { Input.PointerDown(at, shift); Frame(); }
    public void RightClick(Vector2 at) { Input.RightClick(at); Frame(); }

    /// <summary>A key going down for one frame with Control and Shift held as asked.</summary>
    public void PressKey(Key key, bool control, bool shift)
    {
        Input.Enqueue(s => { s.SetKeyDown(key); s.Control = control; s.Shift = shift; });
        Frame();
    }
    public void PointerMove(Vector2 to) { Input.PointerMove(to); Frame(); }
    public void PointerUp(Vector2 at) { Input.PointerUp(at); Frame(); }

    public void Wheel(Vector2 at, float delta, bool control = false)
    {
        Input.Wheel(at, delta, control);
        Frame();
    }

    /// <summary>A key going down for one frame (with Control held when asked).</summary>
    public void PressKey(Key key, bool control = false)
    {
        Input.Enqueue(s => { s.SetKeyDown(key); s.Control = control; });
        Frame();
    }

    /// <summary>Escape: closes what is in front.</summary>
    public void PressBack() => PressKey(Key.Escape);

    /// <summary>The full back key, as the mouse's back button or Alt+Left gives it.</summary>
    public void PressFullBack() => PressKey(Key.Back);

    /// <summary>The forward key, as the mouse's forward button or Alt+Right gives it.</summary>
    public void PressForward() => PressKey(Key.Forward);

    /// <summary>Types text, then presses the keys given (Enter, say): all of it arrives in one frame, in that order.</summary>
    public void Type(string text, params Key[] thenKeys)
    {
        Input.Type(text, thenKeys);
        Frame();
    }
}

/// <summary>A scene at rest whose last drawn frame is not what it would draw now.</summary>
public sealed class RestHidesChangeException(string message) : Exception(message);
