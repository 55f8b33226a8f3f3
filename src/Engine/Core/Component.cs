using System.Collections;

namespace BuildingActs.Engine;

/// <summary>
/// A piece of behaviour or data attached to a scene object. The engine runs its steps:
/// creation, enable (each time it becomes active in the hierarchy), set-up (once, before its first
/// per-frame step), per-frame, disable and destroy. The frame order is written in <see cref="Scene.RunFrame"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool CreatedStepRan;
    internal bool SetUpRan;
    internal bool SetUpQueued;
    internal bool EnabledStepRan;
    internal bool Destroyed;
    internal bool DestroyQueued;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Scene Scene => SceneObject.Scene;
    public RectTransform Transform => SceneObject.Transform;
    public FrameClock Time => SceneObject.Scene.Clock;
    public InputState Input => SceneObject.Scene.Input;

    /// <summary>The component's own switch; its enable and disable steps follow it while the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Destroyed || !SceneObject.ActiveInHierarchy || Scene.IsLoading) return;
            Scene.NoteDrawnChange();
            if (value) Scene.Lifecycle.Enable(this);
            else Scene.Lifecycle.Disable(this);
        }
    }

    /// <summary>True once destroyed (at the end of the frame in which destruction was asked).</summary>
    public bool IsDestroyed => Destroyed;

    /// <summary>The object is active in the hierarchy and the component is enabled.</summary>
    public bool IsActiveAndEnabled => !Destroyed && _enabled && SceneObject.ActiveInHierarchy;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnSetUp() { }
    protected virtual void OnFrame() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    internal void RunCreated() => OnCreated();
    internal void RunEnabled() => OnEnabled();
    internal void RunSetUp() => OnSetUp();
    internal void RunFrame() => OnFrame();
    internal void RunDisabled() => OnDisabled();
    internal void RunDestroyed() => OnDestroyed();

    /// <summary>Starts a frame task (a C# iterator) owned by this component; it runs to its first wait at once.</summary>
    public FrameTask StartTask(IEnumerator routine) => Scene.Tasks.Start(this, routine);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>() where T : class => SceneObject.GetComponentInChildren<T>();

    /// <summary>Asks for this component to be destroyed at the end of the frame.</summary>
    public void Destroy() => Scene.Destroy(this);

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}

public static class LivenessExtensions
{
    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool IsAlive(this SceneObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>True for a component that exists and has not been destroyed.</summary>
    public static bool IsAlive(this Component? c) => c is not null && !c.IsDestroyed;
}
