using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>Stages of the frame where systems of the engine (event system, layout, drawing) plug in.</summary>
public enum FrameStage
{
    /// <summary>Step 4: pointer input turned into UI events.</summary>
    Events,
    /// <summary>Step 7a: layout rebuilt where it changed.</summary>
    Layout,
    /// <summary>Step 7b: the immediate-mode GUI pass.</summary>
    ImmediateGui,
    /// <summary>Step 7c: the frame is drawn.</summary>
    Draw,
}

/// <summary>A system the scene runs once per frame at its stage.</summary>
public interface IFrameSystem
{
    void RunFrame(Scene scene);
}

/// <summary>
/// One scene: its objects, the frame clock, input, tasks, tweens, resources and services.
/// Nothing here is static, so several scenes (tests) can run side by side.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _frameSteppers = new();
    private List<Component> _setUpQueue = new();
    private List<Component> _setUpWorking = new();
    private List<SceneObject> _destroyObjects = new();
    private List<SceneObject> _destroyingObjects = new();
    private List<Component> _destroyComponents = new();
    private List<Component> _destroyingComponents = new();
    private readonly Dictionary<FrameStage, List<IFrameSystem>> _systems = new();
    private readonly IInputSource _inputSource;
    private readonly FrameRest _rest = new();
    private int _loading;
    private int _frameRequested;

    public Scene(IInputSource? inputSource = null, Resources? resources = null,
                 IApplicationServices? services = null, DiagnosticLog? log = null)
    {
        _inputSource = inputSource ?? new ScriptedInput();
        Resources = resources ?? new Resources(Resources.DefaultRoot());
        Services = services ?? new HeadlessApplicationServices();
        Log = log ?? DiagnosticLog.Shared;
        Lifecycle = new Lifecycle(this);
        Tasks = new TaskScheduler(this);
        Tweens = new TweenRunner(this);
        foreach (FrameStage stage in Enum.GetValues<FrameStage>()) _systems[stage] = new List<IFrameSystem>();
    }

    public FrameClock Clock { get; } = new();
    public InputState Input { get; } = new();
    public LayoutQueue LayoutQueue { get; } = new();
    public TaskScheduler Tasks { get; }
    public TweenRunner Tweens { get; }
    public Resources Resources { get; }
    public IApplicationServices Services { get; }
    public DiagnosticLog Log { get; }

    /// <summary>What this frame draws; the draw stage builds it anew every frame.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>The font of text labels that name none; set by whoever builds the scene.</summary>
    public FontFace? DefaultFont { get; set; }
    public FontFace? DefaultBoldFont { get; set; }

    /// <summary>The window's renderer; none in the headless host.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>Size of the screen (window client area) in pixels.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (_screenSize == value) return;
            _screenSize = value;
            // Top-level rectangles are sized against the screen.
            foreach (var root in _roots) root.Transform.Invalidate();
        }
    }

    private Vector2 _screenSize = new(1080, 1920);

    internal Lifecycle Lifecycle { get; }
    internal List<SceneObject> RootList => _roots;
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>
    /// True when the last frame changed nothing and nothing waits for a frame: a window may stop
    /// drawing until input arrives or <see cref="NextWakeTime"/> is reached.
    /// </summary>
    public bool IsAtRest
    {
        get => _atRest && !_rest.ChangedSinceFrame;
        private set => _atRest = value;
    }

    private bool _atRest;

    /// <summary>At rest, the clock time (<see cref="FrameClock.NowPrecise"/>) a timer next falls due; null when none waits.</summary>
    public double? NextWakeTime { get; private set; }

    /// <summary>
    /// Asks for the next frame: called in a per-frame step by a component with work in flight
    /// (a render on another thread, a glide) that draws no differently until it lands.
    /// </summary>
    public void KeepAwake() => _rest.KeepAwake();

    /// <summary>
    /// Tells the scene that something it draws, or may draw, changed (on the frame loop's thread).
    /// The scene then does not rest before a frame has been run and drawn after the change, even
    /// where that frame looks the same (the change lies off the screen, or under a hidden parent),
    /// so whatever follows from it (an easing that goes on, a fade it starts) still happens.
    /// The engine's own drawn state (placement, text, colour, alpha, sprites, what is active or
    /// enabled, an input field's caret and selection) calls this; a graphic with state of its own does too.
    /// </summary>
    public void NoteDrawnChange() => _rest.NoteChange();

    /// <summary>
    /// Asks for a frame from any thread: work done elsewhere (an index built in the background) has
    /// news for the frame loop. A scene at rest runs its next frame soon after.
    /// </summary>
    public void RequestFrame()
    {
        Volatile.Write(ref _frameRequested, 1);
        _frameRequest.Set();
    }

    /// <summary>
    /// Waits at most <paramref name="timeout"/> for <see cref="RequestFrame"/>, for a frame loop at
    /// rest that should wake at once rather than at its next poll. Answers whether a frame was asked for.
    /// </summary>
    public bool WaitForFrameRequest(TimeSpan timeout)
    {
        if (FrameRequested) return true;
        // Reset, then look again: a request made in between is seen here, one made after sets the signal.
        _frameRequest.Reset();
        if (FrameRequested) return true;
        _frameRequest.Wait(timeout);
        return FrameRequested;
    }

    private readonly ManualResetEventSlim _frameRequest = new();

    /// <summary>Whether a frame was asked for from another thread since the current or last frame began.</summary>
    public bool FrameRequested => Volatile.Read(ref _frameRequested) != 0;

    /// <summary>
    /// For checks: a name the current frame carries, given by <see cref="MarkFrame"/> during the frame; null on
    /// the frames nobody named. A window that keeps frame times writes it with the frame's line.
    /// </summary>
    public string? FrameMark { get; private set; }

    /// <summary>Names the current frame for checks (the first frame a screen shows and takes input on).</summary>
    public void MarkFrame(string name) => FrameMark = name;

    /// <summary>Asks for a frame at a clock time even if the scene is at rest then (a caret blink).</summary>
    public void WakeAt(double time) => _rest.WakeAt(time);

    /// <summary>True while <see cref="Load"/> builds the scene: steps wait until it is complete.</summary>
    public bool IsLoading => _loading > 0;

    /// <summary>
    /// Builds the scene's content: every component is created when the build is complete
    /// (so its creation step sees the fields the build set), then enabled where active. Then the
    /// whole scene is validated: a required scene field left empty fails here, by name.
    /// </summary>
    public void Load(Action build)
    {
        _loading++;
        Lifecycle.BeginBatch();
        try { build(); }
        finally
        {
            _loading--;
            Lifecycle.EndBatch();
        }
        if (_loading == 0) SceneValidation.Check(this);
    }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        _roots.Add(o);
        Lifecycle.Added(o.Transform);
        if (parent != null) o.SetParent(parent);
        return o;
    }

    public void AddSystem(FrameStage stage, IFrameSystem system)
    {
        if (!_systems[stage].Contains(system)) _systems[stage].Add(system);
    }

    public T? FindSystem<T>() where T : class, IFrameSystem
    {
        foreach (var list in _systems.Values)
            foreach (var s in list)
                if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// One frame, in this order (tests rely on it):
    /// 1. the clock advances; 2. input is sampled; 3. the set-up step of every component that became
    /// active and has not had it yet; 4. the event system turns pointer input into UI events;
    /// 5. the per-frame step of every active component; 6. frame tasks waiting for the next frame
    /// resume, then tweens and sequences advance; 7. layout is rebuilt where it changed, the
    /// immediate-mode GUI pass runs and the frame is drawn; 8. frame tasks waiting for the end of
    /// the frame resume and destruction asked for during the frame happens.
    /// Then the scene tells whether it is at rest (<see cref="IsAtRest"/>).
    /// </summary>
    public void RunFrame(double frameDuration)
    {
        Clock.Advance(frameDuration, catchUp: _atRest); // 1
        FrameMark = null;
        // This frame serves any request so far; one made while it runs keeps the scene awake.
        Volatile.Write(ref _frameRequested, 0);
        _rest.BeginFrame();
        Tasks.BeginFrame();
        Input.BeginFrame();                           // 2
        _inputSource.Sample(Input);
        if (!Input.IsQuiet || _setUpQueue.Count > 0) _rest.KeepAwake();
        RunSetUps();                                  // 3
        RunSystems(FrameStage.Events);                // 4
        RunFrameSteps();                              // 5
        Tasks.ResumeNextFrame();                      // 6
        Tweens.Advance();
        if (LayoutQueue.Count > 0) _rest.KeepAwake();
        RunSystems(FrameStage.Layout);                // 7
        RunSystems(FrameStage.ImmediateGui);
        RunSystems(FrameStage.Draw);
        Tasks.ResumeEndOfFrame();                     // 8
        ProcessDestruction();
        (IsAtRest, NextWakeTime) = _rest.EndFrame(this, _setUpQueue.Count > 0);
        if (IsAtRest && FrameRequested) (IsAtRest, NextWakeTime) = (false, null);
    }

    private void RunSetUps()
    {
        // A set-up step may activate further objects; their set-up runs in the same pass.
        while (_setUpQueue.Count > 0)
        {
            (_setUpQueue, _setUpWorking) = (_setUpWorking, _setUpQueue);
            foreach (var c in _setUpWorking)
            {
                c.SetUpQueued = false;
                if (c.SetUpRan || !c.IsActiveAndEnabled) continue;
                c.SetUpRan = true;
                GuardStep(c, static c => c.RunSetUp(), "set-up");
            }
            _setUpWorking.Clear();
        }
    }

    private void RunFrameSteps()
    {
        // Components added during this loop wait for their set-up next frame, so a snapshot count is enough.
        int count = _frameSteppers.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _frameSteppers[i];
            if (!c.SetUpRan || !c.IsActiveAndEnabled) continue;
            try { c.RunFrame(); }
            catch (Exception e) { Log.Exception(e, $"{c} per-frame step"); }
        }
    }

    private void RunSystems(FrameStage stage)
    {
        var list = _systems[stage];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].RunFrame(this); }
            catch (Exception e) { Log.Exception(e, $"{list[i].GetType().Name} ({stage})"); }
        }
    }

    internal void Register(Component component)
    {
        if (StepTable.HasFrameStep(component.GetType())) _frameSteppers.Add(component);
    }

    internal void QueueSetUp(Component c)
    {
        if (c.SetUpQueued) return;
        c.SetUpQueued = true;
        _setUpQueue.Add(c);
    }

    public void Destroy(SceneObject o)
    {
        if (o.IsDestroyed || o.DestroyQueued) return;
        o.DestroyQueued = true;
        _destroyObjects.Add(o);
    }

    public void Destroy(Component c)
    {
        if (c is RectTransform) throw new InvalidOperationException("An object's transform goes with the object; destroy the object instead.");
        if (c.Destroyed || c.DestroyQueued) return;
        c.DestroyQueued = true;
        _destroyComponents.Add(c);
    }

    /// <summary>
    /// Destroys at once what was asked for during the frame (its last step), in the order asked.
    /// What a destroy step asks to destroy goes in the same pass, after what was asked before it.
    /// </summary>
    public void ProcessDestruction()
    {
        if (_destroyObjects.Count == 0 && _destroyComponents.Count == 0) return;
        _rest.KeepAwake();
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            // Swapped, not copied: asks made by destroy steps land in the emptied list for the next round.
            (_destroyComponents, _destroyingComponents) = (_destroyingComponents, _destroyComponents);
            foreach (var c in _destroyingComponents)
            {
                Lifecycle.DestroyComponent(c);
                c.SceneObject.Detach(c);
            }
            _destroyingComponents.Clear();
            (_destroyObjects, _destroyingObjects) = (_destroyingObjects, _destroyObjects);
            foreach (var o in _destroyingObjects) DestroyNow(o);
            _destroyingObjects.Clear();
        }
        _frameSteppers.RemoveAll(static c => c.Destroyed);
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        if (o.Parent != null) { o.Parent.Transform.MarkLayoutDirty(); o.Parent.RemoveChild(o); o.Parent.Transform.InvalidateBounds(); }
        else SceneObject.RemoveFrom(_roots, o);
        DestroySubtree(o);
        o.ClearParentAfterDestroy();
    }

    private void DestroySubtree(SceneObject o)
    {
        for (int i = o.ChildCount - 1; i >= 0; i--) DestroySubtree(o.GetChild(i));
        var list = o.ComponentList;
        for (int i = list.Count - 1; i >= 0; i--) Lifecycle.DestroyComponent(list[i]);
        o.IsDestroyed = true;
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => SceneObject.RemoveFrom(_roots, o);

    /// <summary>The first object of that name anywhere in the scene, depth first.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name && !root.IsDestroyed) return root;
            if (root.Find(name) is { } found) return found;
        }
        return null;
    }

    /// <summary>The first live component of the type in the scene, depth first.</summary>
    public T? FindComponent<T>(bool includeInactive = true) where T : class
    {
        foreach (var root in _roots)
            if (root.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    /// <summary>Copies a template's subtree under a parent, keeping the template's local placement.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null) =>
        Instantiation.Copy(this, template, parent);

    public T Instantiate<T>(T template, SceneObject? parent = null) where T : Component
    {
        var copy = Instantiation.Copy(this, template.SceneObject, parent);
        int index = template.SceneObject.ComponentList.IndexOf(template);
        return (T)copy.ComponentList[index];
    }

    /// <summary>Runs a step or handler; an exception is logged with its stack and the frame goes on.</summary>
    public void Guard(Action action, object? source, string what)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, source == null ? what : $"{source} {what}"); }
    }

    /// <summary>
    /// A component's step, guarded as <see cref="Guard"/> does. The step is a static delegate, so a
    /// thousand rows made or destroyed in a frame do not allocate one delegate per component and step.
    /// </summary>
    internal void GuardStep(Component component, Action<Component> step, string what)
    {
        try { step(component); }
        catch (Exception e) { Log.Exception(e, $"{component} {what}"); }
    }

    /// <summary>
    /// Raised once when the scene starts closing, before anything is destroyed: the last moment
    /// every component still sees the scene whole, to hand over what must outlive the window.
    /// </summary>
    public event Action? Closing;

    /// <summary>Tells <see cref="Closing"/>, then destroys every object at once (the scene is closing).</summary>
    public void Unload()
    {
        var closing = Closing;
        Closing = null;
        if (closing != null)
            foreach (var handler in closing.GetInvocationList())
                Guard((Action)handler, handler.Target, "closing");
        foreach (var root in _roots.ToArray()) Destroy(root);
        ProcessDestruction();
    }
}
