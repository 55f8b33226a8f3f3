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
/// A viewport over a larger content: drag with inertia and elastic edges, the wheel, and a
/// normalised position (x: 0 left … 1 right; y: 0 bottom … 1 top) to read and write. The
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

    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartPointer;
    private Vector2 _dragStartContent;
    private Vector2 _previousContentPosition;
    private Vector2 _previousNormalized = new(float.NaN, float.NaN);
    private Vector2 _springVelocity;
    private int _dragMovedFrame;

    public UiEvent<Vector2> ValueChanged { get; } = new();

    public RectTransform? Content { get => _content; set => _content = value; }
    public RectTransform Viewport => _viewport ?? Transform;
    public bool Horizontal { get => _horizontal; set => _horizontal = value; }
    public bool Vertical { get => _vertical; set => _vertical = value; }
    public bool Inertia { get => _inertia; set => _inertia = value; }
    public ScrollMovement Movement { get => _movement; set => _movement = value; }
    public Vector2 Velocity => _velocity;
    public bool IsDragging => _dragging;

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
        var delta = e.ScrollDelta;
        var p = _content.AnchoredPosition;
        if (_vertical) p.Y -= delta.Y * _wheelStep;
        else if (_horizontal) p.X += delta.Y * _wheelStep;
        _content.AnchoredPosition = p;
        _content.AnchoredPosition = p + Overshoot();
        _velocity = Vector2.Zero;
    }

    protected override void OnFrame()
    {
        if (_content == null) return;
        float dt = Time.FrameDuration;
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
