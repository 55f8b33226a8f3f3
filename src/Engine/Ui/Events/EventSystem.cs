using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>
/// Turns the frame's pointer and keyboard input into UI events (stage 4 of the frame). A press goes
/// to the front-most object under the pointer on the front-most canvas, or to its nearest ancestor
/// that handles it; the object that took a press also gets its release and click; moving further
/// than <see cref="DragThreshold"/> starts a drag, which its taker keeps until release.
/// </summary>
public sealed class EventSystem : Component, IFrameSystem
{
    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public const float DragThreshold = 10f;

    /// <summary>Seconds within which a press after the last counts on as a double or triple click.</summary>
    public const double MultiClickTime = 0.5;

    /// <summary>Pixels a press may lie from the last one and still count on as a double or triple click.</summary>
    public const float MultiClickDistance = 8f;

    private readonly List<HitResult> _hits = new();
    private readonly List<PointerHitTester> _testers = new();
    private readonly PointerEvent _probe = new();
    private PointerEvent? _gesture;
    private Vector2 _lastPosition;
    private Action<IKeyboardHandler>? _keyboard;
    private double _lastPressTime = double.NegativeInfinity;
    private Vector2 _lastPressPosition;
    private int _clickCount;

    /// <summary>The object that has the keyboard (an input field being edited), or none.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>True when the selection came from the keyboard (Tab): controls then show that they have it.</summary>
    public bool FocusVisible { get; set; }

    /// <summary>True while selection is being changed (select and deselect handlers are running).</summary>
    public bool ChangingSelection { get; private set; }

    /// <summary>The object under the pointer this frame, front-most.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>The scene's event system.</summary>
    public static EventSystem? Of(Scene scene) => scene.FindSystem<EventSystem>();

    protected override void OnCreated() => Scene.AddSystem(FrameStage.Events, this);

    public void SetSelected(SceneObject? selected)
    {
        if (ChangingSelection || selected == Selected) return;
        ChangingSelection = true;
        try
        {
            var previous = Selected;
            Selected = selected;
            if (previous.IsAlive()) Deliver<IDeselectHandler>(previous!, h => h.OnDeselect(), bubble: false);
            if (selected.IsAlive()) Deliver<ISelectHandler>(selected!, h => h.OnSelect(), bubble: false);
        }
        finally { ChangingSelection = false; }
    }

    void IFrameSystem.RunFrame(Scene scene)
    {
        if (!IsActiveAndEnabled) return;
        var input = scene.Input;
        var position = input.PointerPosition;
        var top = HitTopOutsideGui(position);
        Hovered = top.IsValid ? top.Object : null;

        // Every press and release of the frame, in order and where it happened: a quick click
        // whose press and release came in one frame is still a click.
        bool pressed = false;
        foreach (var e in input.Events)
        {
            if (!e.IsPointer && e.Kind != InputEventKind.SecondaryDown) continue;
            var hit = e.Position == position ? top : HitTopOutsideGui(e.Position);
            if (e.Kind == InputEventKind.SecondaryDown) { ContextClick(e.Position, hit, input); continue; }
            if (e.Kind == InputEventKind.PointerDown) { Press(e.Position, hit, input); pressed = true; }
            else if (_gesture != null) Release(e.Position, hit);
            _lastPosition = e.Position;
        }
        if (!pressed && _gesture != null && input.PointerHeld) Move(position, top);
        if (input.Wheel != Vector2.Zero && top.IsValid)
        {
            var e = new PointerEvent { Position = position, ScrollDelta = input.Wheel, Control = input.Control, CurrentHit = top };
            Deliver<IScrollHandler>(top.Object, h => h.OnScroll(e));
        }
        if (Selected.IsAlive() && Selected!.ActiveInHierarchy)
            Deliver(Selected, _keyboard ??= h => h.OnKeyboard(Scene.Input), bubble: false);
        _lastPosition = position;
        ShowCursor(position);
    }

    /// <summary>The shape the object holding a drag asks for, or else the one under the pointer; the arrow where nobody asks.</summary>
    private void ShowCursor(Vector2 position)
    {
        var from = _gesture is { Dragging: true } g && g.DragTarget.IsAlive() ? g.DragTarget : Hovered;
        var cursor = PointerCursor.Arrow;
        if (from != null && Handler<ICursorHandler>(from) is { } owner)
            foreach (var c in owner.ComponentList)
                if (c is ICursorHandler h && c.IsActiveAndEnabled) { cursor = h.CursorAt(position); break; }
        var services = Scene.Services;
        if (services.Cursor != cursor) services.Cursor = cursor;
    }

    private void ContextClick(Vector2 position, HitResult top, InputState input)
    {
        if (!top.IsValid) return;
        var e = new PointerEvent { Position = position, PressPosition = position, CurrentHit = top, Control = input.Control, Shift = input.Shift };
        Deliver<IContextClickHandler>(top.Object, h => h.OnContextClick(e));
    }

    /// <summary>Counts a press on from the last one when it comes soon enough and close enough.</summary>
    private int CountClick(Vector2 position)
    {
        double now = Scene.Clock.NowPrecise;
        bool follows = now - _lastPressTime <= MultiClickTime && Vector2.Distance(position, _lastPressPosition) <= MultiClickDistance;
        _clickCount = follows ? _clickCount % 3 + 1 : 1;
        _lastPressTime = now;
        _lastPressPosition = position;
        return _clickCount;
    }

    private void Press(Vector2 position, HitResult top, InputState input)
    {
        var e = new PointerEvent
        {
            Position = position, PressPosition = position, EligibleForClick = true, CurrentHit = top,
            Control = input.Control, Shift = input.Shift, ClickCount = CountClick(position),
        };
        _gesture = e;
        FocusVisible = false;
        if (!top.IsValid) { SetSelected(null); return; }
        e.PressTarget = Deliver<IPointerDownHandler>(top.Object, h => h.OnPointerDown(e)) ?? Handler<IPointerClickHandler>(top.Object);
        e.DragTarget = Handler<IDragHandler>(top.Object) ?? Handler<IBeginDragHandler>(top.Object);
        // Pressing anything but the selected object takes the keyboard away from it.
        var selectable = Handler<ISelectHandler>(top.Object);
        SetSelected(selectable);
    }

    private void Move(Vector2 position, HitResult top)
    {
        var e = _gesture!;
        e.Delta = position - _lastPosition;
        e.Position = position;
        e.CurrentHit = top;
        if (!e.Dragging && e.DragTarget.IsAlive() && Vector2.Distance(position, e.PressPosition) >= DragThreshold)
        {
            e.Dragging = true;
            if (e.PressTarget != e.DragTarget)
            {
                // The press becomes a drag elsewhere: the pressed control lets go without a click.
                if (e.PressTarget.IsAlive()) Deliver<IPointerUpHandler>(e.PressTarget!, h => h.OnPointerUp(e), bubble: false);
                e.EligibleForClick = false;
                e.PressTarget = null;
            }
            Deliver<IBeginDragHandler>(e.DragTarget!, h => h.OnBeginDrag(e), bubble: false);
        }
        if (e.Dragging && e.DragTarget.IsAlive() && e.Delta != Vector2.Zero)
            Deliver<IDragHandler>(e.DragTarget!, h => h.OnDrag(e), bubble: false);
    }

    private void Release(Vector2 position, HitResult top)
    {
        var e = _gesture!;
        e.Delta = position - _lastPosition;
        e.Position = position;
        e.CurrentHit = top;
        if (e.PressTarget.IsAlive())
        {
            Deliver<IPointerUpHandler>(e.PressTarget!, h => h.OnPointerUp(e), bubble: false);
            var clickTarget = top.IsValid ? Handler<IPointerClickHandler>(top.Object) : null;
            if (e.EligibleForClick && clickTarget == e.PressTarget)
                Deliver<IPointerClickHandler>(clickTarget!, h => h.OnPointerClick(e), bubble: false);
        }
        if (e.Dragging && e.DragTarget.IsAlive())
            Deliver<IEndDragHandler>(e.DragTarget!, h => h.OnEndDrag(e), bubble: false);
        _gesture = null;
    }

    /// <summary>The front-most hit, or none where an immediate-mode control (drawn over every canvas) covers the point.</summary>
    private HitResult HitTopOutsideGui(Vector2 position)
    {
        var top = HitTop(position);
        if (top.IsValid && ImmediateGuiSystem.Find(Scene) is { } gui && gui.Gui.Covers(position)) top = default;
        return top;
    }

    /// <summary>The front-most hit among all canvases, the canvas with the highest order first.</summary>
    public HitResult HitTop(Vector2 position)
    {
        _hits.Clear();
        HitTestAll(position, _hits);
        return _hits.Count > 0 ? _hits[0] : default;
    }

    /// <summary>Every hit under a point, front to back across canvases.</summary>
    public void HitTestAll(Vector2 position, List<HitResult> into)
    {
        var canvases = CanvasSystem.For(Scene).Canvases;
        // Testers read only the position; one reused event keeps hovering free of allocation.
        var e = _probe;
        e.Position = position;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            if (!canvases[i].IsActiveAndEnabled) continue;
            _testers.Clear();
            canvases[i].SceneObject.GetComponents(_testers);
            foreach (var tester in _testers) tester.HitTest(e, into);
        }
    }

    /// <summary>The object itself or its nearest ancestor with a handler of that kind.</summary>
    public static SceneObject? Handler<T>(SceneObject from) where T : class
    {
        for (var o = from; o != null; o = o.Parent)
            if (o.ActiveInHierarchy && HasHandler<T>(o)) return o;
        return null;
    }

    private static bool HasHandler<T>(SceneObject o) where T : class
    {
        foreach (var c in o.ComponentList)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls the handlers of the first object (itself, or with bubbling an ancestor) that has any; answers that object.</summary>
    private SceneObject? Deliver<T>(SceneObject from, Action<T> call, bool bubble = true) where T : class
    {
        var target = bubble ? Handler<T>(from) : (HasHandler<T>(from) ? from : null);
        if (target == null) return null;
        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled) continue;
            // Guarded here rather than through Scene.Guard, whose closure would allocate on every delivery.
            try { call(handler); }
            catch (Exception ex) { Scene.Log.Exception(ex, $"{components[i]} {typeof(T).Name}"); }
        }
        return target;
    }
}
