using System.Numerics;

namespace BuildingActs.Engine;

public enum ScrollMovement
{
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// A viewport over a larger content: drag with inertia and elastic edges, the wheel (about one row
/// a notch, in a short glide), and a normalised position (x: 0 left … 1 right; y: 0 bottom … 1 top)
/// to read and write. A vertical list shows a thin scroll bar while it can scroll and, when it has
/// the keyboard (<see cref="ScrollKeyboard"/>), takes the arrows, Page Up/Down, Home and End. The
/// value-changed event is raised in the layout stage, after layout placed the content, whenever the
/// position changed, whoever moved it; what a listener adds to the content is laid out again
/// before the frame is drawn.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SceneField] private RectTransform? _content;
    [SceneField(Optional = true)] private RectTransform? _viewport;
    [SceneField] private bool _horizontal;
    [SceneField] private bool _vertical = true;
    [SceneField] private ScrollMovement _movement = ScrollMovement.Elastic;
    [SceneField] private bool _inertia = true;
    [SceneField] private float _decelerationRate = 0.135f;
    [SceneField] private float _elasticity = 0.1f;
    [SceneField] private float _wheelStep = 90f;
    /// <summary>About how long a glide takes to land, in seconds (the smoothing time of a critically damped approach).</summary>
    [SceneField] private float _glideTime = 0.06f;
    [SceneField(Optional = true)] private ScrollBar? _scrollBar;

    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartPointer;
    private Vector2 _dragStartContent;
    private Vector2 _previousContentPosition;
    private Vector2 _previousNormalized = new(float.NaN, float.NaN);
    private Vector2 _springVelocity;
    private int _dragMovedFrame;
    private bool _gliding;
    private Vector2 _glideTo;
    private Vector2 _glideVelocity;

    public UiEvent<Vector2> ValueChanged { get; } = new();

    public RectTransform? Content { get => _content; set => _content = value; }
    public RectTransform Viewport => _viewport ?? Transform;
    public bool Horizontal { get => _horizontal; set => _horizontal = value; }
    public bool Vertical { get => _vertical; set => _vertical = value; }
    public bool Inertia { get => _inertia; set => _inertia = value; }
    public ScrollMovement Movement { get => _movement; set => _movement = value; }
    public Vector2 Velocity => _velocity;
    public bool IsDragging => _dragging;

    /// <summary>True while the content glides to where the wheel or a key sent it.</summary>
    public bool IsGliding => _gliding;

    /// <summary>The content's anchored position once a glide under way has landed.</summary>
    internal Vector2 RestingPosition => _gliding ? _glideTo : _content?.AnchoredPosition ?? Vector2.Zero;

    /// <summary>The bar beside a vertical list, made at set-up; none for other scroll views.</summary>
    public ScrollBar? ScrollBar => _scrollBar;

    /// <summary>A vertical list whose content is taller than its view.</summary>
    public bool CanScrollVertically
    {
        get
        {
            if (_content == null || !_vertical) return false;
            var (content, view) = Bounds();
            return content.Height > view.Height + 0.5f;
        }
    }

    /// <summary>How much of the content the view shows (0..1, vertically) and how far down it is (0 top … 1 bottom).</summary>
    internal (float shown, float down) VerticalExtent()
    {
        var (content, view) = Bounds();
        if (content.Height <= 0) return (1, 0);
        return (Math.Clamp(view.Height / content.Height, 0, 1), Math.Clamp(1 - GetNormalized(1), 0, 1));
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition => new(GetNormalized(0), GetNormalized(1));

    /// <summary>Content bounds and viewport bounds in the viewport's space.</summary>
    private (Rect content, Rect view) Bounds()
    {
        var view = Viewport.LocalRect;
        var c = _content!;
        var local = c.LocalRect;
        var scale = c.LocalScale;
        var min = new Vector2(c.LocalPosition.X + local.X * scale.X, c.LocalPosition.Y + local.Y * scale.Y);
        // The content is expected as a direct child of the viewport (or of the scroll view when it is its own viewport).
        return (new Rect(min.X, min.Y, local.Width * scale.X, local.Height * scale.Y), view);
    }

    private float GetNormalized(int axis)
    {
        if (_content == null) return 0;
        var (content, view) = Bounds();
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        float offset = axis == 0 ? view.XMin - content.XMin : view.YMin - content.YMin;
        if (hidden <= 0.001f) return axis == 0 ? 0 : (offset > 0.001f ? 0 : 1);
        return offset / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (_content == null) return;
        var (content, view) = Bounds();
        // A content shorter than the view has a negative hidden length: position 1 then puts its top (or right) edge at the view's.
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        float wantedMin = (axis == 0 ? view.XMin : view.YMin) - value * hidden;
        float delta = wantedMin - (axis == 0 ? content.XMin : content.YMin);
        var p = _content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        _content.AnchoredPosition = p;
        _velocity = Vector2.Zero;
        _gliding = false;
    }

    /// <summary>How far the content lies outside where it may rest (zero when inside).</summary>
    private Vector2 Overshoot()
    {
        var (content, view) = Bounds();
        return new Vector2(Axis(content.XMin, content.XMax, view.XMin, view.XMax, left: true),
                           Axis(content.YMin, content.YMax, view.YMin, view.YMax, left: false));
    }

    private static float Axis(float cMin, float cMax, float vMin, float vMax, bool left)
    {
        float size = cMax - cMin, viewSize = vMax - vMin;
        if (size <= viewSize)
        {
            // A short content rests at the start: the left edge, or the top.
            return left ? vMin - cMin : vMax - cMax;
        }
        if (cMin > vMin) return vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        return 0;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (_content == null || !IsActiveAndEnabled) return;
        _dragging = true;
        _gliding = false;
        _velocity = Vector2.Zero;
        _dragStartPointer = Viewport.ScreenToLocal(e.Position);
        _dragStartContent = _content.AnchoredPosition;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || _content == null) return;
        var pointer = Viewport.ScreenToLocal(e.Position);
        var delta = pointer - _dragStartPointer;
        var target = _dragStartContent + new Vector2(_horizontal ? delta.X : 0, _vertical ? delta.Y : 0);
        var before = _content.AnchoredPosition;
        _content.AnchoredPosition = target;
        var over = Overshoot();
        if (_movement == ScrollMovement.Clamped) target += over;
        else
        {
            var view = Viewport.LocalRect.Size;
            target += over - new Vector2(Rubber(over.X, view.X), Rubber(over.Y, view.Y));
        }
        _content.AnchoredPosition = target;
        float dt = MathF.Max(Time.FrameDuration, 1e-4f);
        var frameVelocity = (target - before) / dt;
        _velocity = Vector2.Lerp(_velocity, frameVelocity, 0.5f);
        _dragMovedFrame = Time.FrameCount;
    }

    /// <summary>Pulling past an edge moves the content less and less.</summary>
    private static float Rubber(float overshoot, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overshoot) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overshoot);

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    public void OnScroll(PointerEvent e)
    {
        if (_content == null || e.Control) return;
        float notches = e.ScrollDelta.Y;
        if (_vertical) GlideBy(new Vector2(0, -notches * RowStep()));
        else if (_horizontal) GlideBy(new Vector2(notches * _wheelStep, 0));
    }

    /// <summary>About one row of the list: the content's height over its rows, or the wheel step when it has none.</summary>
    public float RowStep()
    {
        if (_content == null) return _wheelStep;
        int rows = 0;
        var children = _content.SceneObject.Children;
        for (int i = 0; i < children.Count; i++) if (children[i].ActiveSelf) rows++;
        if (rows == 0) return _wheelStep;
        float view = Viewport.LocalRect.Height;
        return Math.Clamp(_content.LocalRect.Height / rows, 20, MathF.Max(20, view * 0.5f));
    }

    /// <summary>
    /// Moves the content smoothly by an offset in content units (y positive: further down the list),
    /// stopping at the edges; a further call during a glide adds to where the glide was going.
    /// </summary>
    public void GlideBy(Vector2 offset)
    {
        if (_content == null) return;
        var from = _content.AnchoredPosition;
        var target = (_gliding ? _glideTo : from) + offset;
        target += OvershootAt(target - from);
        _velocity = Vector2.Zero;
        if (target == from) { _gliding = false; return; }
        // A glide already under way keeps its speed and heads for the new target: no jolt between notches.
        if (!_gliding) _glideVelocity = Vector2.Zero;
        _glideTo = target;
        _gliding = true;
        Scene.KeepAwake();
    }

    /// <summary>Glides to the top (or left) of the content.</summary>
    public void GlideToStart() => GlideBy(-WholeWay());

    /// <summary>Glides to the bottom (or right) of the content.</summary>
    public void GlideToEnd() => GlideBy(WholeWay());

    /// <summary>An offset longer than the content, towards its end; the edges stop it.</summary>
    private Vector2 WholeWay()
    {
        var (content, view) = Bounds();
        return _vertical ? new Vector2(0, content.Height + view.Height) : new Vector2(-(content.Width + view.Width), 0);
    }

    /// <summary>Where the content would lie outside its resting place if moved by the offset.</summary>
    private Vector2 OvershootAt(Vector2 offset)
    {
        var (content, view) = Bounds();
        var moved = new Rect(content.X + offset.X, content.Y + offset.Y, content.Width, content.Height);
        return new Vector2(Axis(moved.XMin, moved.XMax, view.XMin, view.XMax, left: true),
                           Axis(moved.YMin, moved.YMax, view.YMin, view.YMax, left: false));
    }

    /// <summary>The list keys, when this list has the keyboard: a row, a page less a row, or the whole way.</summary>
    private void HandleKeys()
    {
        var events = Input.Events;
        if (events.Length == 0 || !_vertical) return;
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e.Kind != InputEventKind.Key || !IsListKey(e.Key)) continue;
            if (ScrollKeyboard.For(Scene) != this) return;
            float row = RowStep();
            float page = MathF.Max(row, Viewport.LocalRect.Height - row);
            switch (e.Key)
            {
                case Key.Down: GlideBy(new Vector2(0, row)); break;
                case Key.Up: GlideBy(new Vector2(0, -row)); break;
                case Key.PageDown: GlideBy(new Vector2(0, page)); break;
                case Key.PageUp: GlideBy(new Vector2(0, -page)); break;
                case Key.Home: GlideToStart(); break;
                case Key.End: GlideToEnd(); break;
            }
            Input.Take(i);
        }
    }

    private static bool IsListKey(Key key) => key is Key.Up or Key.Down or Key.PageUp or Key.PageDown or Key.Home or Key.End;

    /// <summary>One frame of the glide: a critically damped approach to the target, landing exactly on it.</summary>
    private void Glide(float dt)
    {
        var p = _content!.AnchoredPosition;
        var left = SmoothDamp(_glideTo - p, ref _glideVelocity, _glideTime, dt);
        if (left.LengthSquared() < 0.25f * 0.25f)
        {
            _content.AnchoredPosition = _glideTo;
            _gliding = false;
            _glideVelocity = Vector2.Zero;
            return;
        }
        _content.AnchoredPosition = _glideTo - left;
    }

    protected override void OnSetUp()
    {
        // A vertical list gets its bar; a copy of a list already has its own.
        if (_scrollBar != null || !_vertical || _horizontal) return;
        var o = Scene.CreateObject("ScrollBar", SceneObject);
        var t = o.Transform;
        t.SetAnchors(new Vector2(1, 0), new Vector2(1, 1));
        t.Pivot = new Vector2(1, 0.5f);
        t.SizeDelta = new Vector2(ScrollBar.Width, -2 * ScrollBar.Inset);
        t.AnchoredPosition = new Vector2(-ScrollBar.Inset, 0);
        _scrollBar = o.AddComponent<ScrollBar>();
        _scrollBar.View = this;
    }

    protected override void OnFrame()
    {
        if (_content == null) return;
        HandleKeys();
        float dt = Time.FrameDuration;
        if (_gliding && !_dragging)
        {
            if (dt > 0) Glide(dt);
            if (_gliding) Scene.KeepAwake();
            return;
        }
        // The event system reports no drag in a frame the pointer held still: that frame's speed is zero.
        if (_dragging && _dragMovedFrame != Time.FrameCount) _velocity = Vector2.Lerp(_velocity, Vector2.Zero, 0.5f);
        if (!_dragging && dt > 0)
        {
            var over = Overshoot();
            var p = _content.AnchoredPosition;
            if (over != Vector2.Zero && _movement == ScrollMovement.Elastic)
            {
                // Spring back to the edge, critically damped over about the elasticity time.
                p += over - SmoothDamp(over, ref _springVelocity, _elasticity, dt);
                _velocity = Vector2.Zero;
            }
            else
            {
                if (over != Vector2.Zero) p += over;
                if (_inertia && _velocity != Vector2.Zero)
                {
                    _velocity *= MathF.Pow(_decelerationRate, dt);
                    if (_velocity.Length() < 1) _velocity = Vector2.Zero;
                    p += _velocity * dt;
                }
                else _velocity = Vector2.Zero;
            }
            _content.AnchoredPosition = p;
            if (_movement == ScrollMovement.Clamped) _content.AnchoredPosition = p + Overshoot();
        }
        // A drag, a glide or a spring back moves the content again next frame.
        if (_dragging || _velocity != Vector2.Zero || Overshoot() != Vector2.Zero) Scene.KeepAwake();
    }

    protected override void OnCreated() => CanvasSystem.For(Scene).AddScrollView(this);
    protected override void OnDestroyed() => CanvasSystem.For(Scene).RemoveScrollView(this);

    /// <summary>
    /// Raises the value-changed event once layout has placed the content, so listeners see rows
    /// where they really are; any move counts, whoever made it.
    /// </summary>
    internal void AfterLayout()
    {
        if (_content == null || !IsActiveAndEnabled) return;
        var normalized = NormalizedPosition;
        var position = _content.AnchoredPosition;
        if (position == _previousContentPosition && normalized == _previousNormalized) return;
        _previousContentPosition = position;
        bool first = float.IsNaN(_previousNormalized.X);
        _previousNormalized = normalized;
        if (!first) ValueChanged.Invoke(normalized, Scene);
    }

    private static Vector2 SmoothDamp(Vector2 current, ref Vector2 velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var temp = (velocity + omega * current) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = current * exp + temp * exp;
        if (result.LengthSquared() < 0.0001f) { velocity = Vector2.Zero; return Vector2.Zero; }
        return result;
    }
}
