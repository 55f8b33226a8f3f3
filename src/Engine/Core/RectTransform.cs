using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>
/// Placement of an object inside its parent's rectangle. Anchors are fractions of the parent's
/// rectangle, the pivot a fraction of this one; sizes and anchored positions are in the parent's
/// units (canvas units under a canvas). World positions are screen pixels, origin bottom-left, y up.
/// <para>
/// Size, world scale and world position are cached. Every write that can change them (placement,
/// size, anchors, pivot, scale, parent, screen size) clears the cache of this rectangle and of its
/// whole subtree at once, and a read recomputes from the nearest cached ancestor. A cleared
/// rectangle's descendants are always cleared too, so clearing stops at the first one already
/// cleared and a frame that moves nothing recomputes nothing.
/// </para>
/// <para>
/// The bounds of the subtree (see <see cref="SubtreeBounds"/>) are cached the same way; a change
/// clears them here and on every ancestor, so drawing and hit-testing skip what lies elsewhere.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    [SceneField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SceneField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SceneField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SceneField] private Vector2 _anchoredPosition;
    [SceneField] private Vector2 _sizeDelta = new(100, 100);
    [SceneField] private Vector3 _localScale = Vector3.One;
    [SceneField] private float _localZ;

    internal bool LayoutQueued;

    // The cache: valid only while _worldValid; see Invalidate.
    private bool _worldValid;
    private Vector2 _size;
    private Vector3 _worldScale;
    private Vector3 _position;
    private bool _boundsValid;
    private bool _unbounded;
    private Rect _bounds;

    public RectTransform? Parent => SceneObject.Parent?.Transform;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Resized(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Resized(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Resized(); } } }

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; Invalidate(); } } }

    /// <summary>Size relative to the anchors: the rectangle's size minus the span between its anchors.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Resized(); } } }

    public Vector3 LocalScale { get => _localScale; set { if (_localScale != value) { _localScale = value; Resized(); } } }

    /// <summary>Anchors both at one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; }

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size { get { EnsureWorld(); return _size; } }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Sets the size along an axis (0 = x, 1 = y), keeping the anchors.</summary>
    public void SetSize(int axis, float size)
    {
        var span = ParentSize * (_anchorMax - _anchorMin);
        var delta = _sizeDelta;
        if (axis == 0) delta.X = size - span.X; else delta.Y = size - span.Y;
        SizeDelta = delta;
    }

    public void SetSize(Vector2 size) { SetSize(0, size.X); SetSize(1, size.Y); }

    /// <summary>The rectangle in its own space, relative to the pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition += offset * _pivot;
        }
    }

    /// <summary>Stretches to fill the parent with the given margins (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        SetAnchors(Vector2.Zero, Vector2.One);
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    private Vector2 ParentSize => Parent?.Size ?? Scene.ScreenSize;

    /// <summary>The anchors' reference point for the pivot, in the parent's space relative to its pivot.</summary>
    private Vector2 AnchorReference
    {
        get
        {
            var parent = Parent;
            if (parent == null) return Vector2.Zero;
            var parentSize = parent.Size;
            var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
            return parentSize * (anchor - parent._pivot);
        }
    }

    /// <summary>The pivot's position in the parent's space, relative to the parent's pivot.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            var p = AnchorReference + _anchoredPosition;
            return new Vector3(p, _localZ);
        }
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            if (_localZ != value.Z) { _localZ = value.Z; Invalidate(); }
        }
    }

    /// <summary>Scale from this object's units to screen pixels.</summary>
    public Vector3 WorldScale { get { EnsureWorld(); return _worldScale; } }

    /// <summary>The pivot's position in screen pixels (origin bottom-left, y up).</summary>
    public Vector3 Position
    {
        get { EnsureWorld(); return _position; }
        set
        {
            if (Parent is { } p)
            {
                var scale = p.WorldScale;
                LocalPosition = (value - p.Position) / new Vector3(NonZero(scale.X), NonZero(scale.Y), NonZero(scale.Z));
            }
            else LocalPosition = value;
        }
    }

    /// <summary>The rectangle in screen pixels.</summary>
    public Rect WorldRect
    {
        get
        {
            var rect = LocalRect;
            var scale = WorldScale;
            var pos = Position;
            var min = new Vector2(pos.X + rect.X * scale.X, pos.Y + rect.Y * scale.Y);
            return new Rect(min.X, min.Y, rect.Width * scale.X, rect.Height * scale.Y);
        }
    }

    /// <summary>Turns a screen point into this rectangle's local space (relative to the pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var pos = Position;
        var scale = WorldScale;
        return new Vector2((screen.X - pos.X) / NonZero(scale.X), (screen.Y - pos.Y) / NonZero(scale.Y));
    }

    private static float NonZero(float v) => v == 0 ? 1e-6f : v;

    /// <summary>Recomputes the cached values from the parent's (themselves recomputed first if cleared).</summary>
    private void EnsureWorld()
    {
        if (_worldValid) return;
        if (Parent is { } parent)
        {
            parent.EnsureWorld();
            _size = parent._size * (_anchorMax - _anchorMin) + _sizeDelta;
            var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
            var local = parent._size * (anchor - parent._pivot) + _anchoredPosition;
            _worldScale = parent._worldScale * _localScale;
            _position = parent._position + parent._worldScale * new Vector3(local, _localZ);
        }
        else
        {
            _size = Scene.ScreenSize * (_anchorMax - _anchorMin) + _sizeDelta;
            _worldScale = _localScale;
            _position = new Vector3(_anchoredPosition, _localZ);
        }
        _worldValid = true;
    }

    /// <summary>
    /// Clears the cached values here and down the subtree, and the subtree bounds of every ancestor.
    /// </summary>
    internal void Invalidate()
    {
        SceneObject?.Scene.NoteDrawnChange();
        InvalidateDown();
        Parent?.InvalidateBounds();
    }

    /// <summary>
    /// A subtree under a cleared rectangle is already cleared (a read recomputes ancestors first,
    /// and bounds are only known while every value under them is), so the walk stops there.
    /// </summary>
    private void InvalidateDown()
    {
        if (!_worldValid) return;
        _worldValid = false;
        _boundsValid = false;
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++) children[i].Transform.InvalidateDown();
    }

    /// <summary>
    /// Clears the subtree bounds here and upwards (a child moved, came or went). Bounds known here
    /// mean bounds known below, so the walk stops at the first ancestor already cleared.
    /// </summary>
    internal void InvalidateBounds()
    {
        for (var t = this; t != null && t._boundsValid; t = t.Parent) t._boundsValid = false;
    }

    /// <summary>
    /// The union of the world rectangles of this object and of all its descendants, active or not;
    /// false when something in the subtree draws outside its rectangle, so nothing may be skipped.
    /// Graphics draw and take hits only inside their rectangles: a subtree whose bounds miss the
    /// clip or the pointer has nothing to draw or hit.
    /// </summary>
    internal bool SubtreeBounds(out Rect bounds)
    {
        EnsureBounds();
        bounds = _bounds;
        return !_unbounded;
    }

    private void EnsureBounds()
    {
        if (_boundsValid) return;
        var rect = WorldRect;
        float x0 = MathF.Min(rect.XMin, rect.XMax), y0 = MathF.Min(rect.YMin, rect.YMax);
        float x1 = MathF.Max(rect.XMin, rect.XMax), y1 = MathF.Max(rect.YMin, rect.YMax);
        bool unbounded = false;
        var components = SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { DrawsOutsideRect: true }) unbounded = true;
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Transform;
            child.EnsureBounds();
            unbounded |= child._unbounded;
            x0 = MathF.Min(x0, child._bounds.XMin); y0 = MathF.Min(y0, child._bounds.YMin);
            x1 = MathF.Max(x1, child._bounds.XMax); y1 = MathF.Max(y1, child._bounds.YMax);
        }
        _bounds = new Rect(x0, y0, x1 - x0, y1 - y0);
        _unbounded = unbounded;
        _boundsValid = true;
    }

    private void Resized()
    {
        Invalidate();
        MarkLayoutDirty();
    }

    /// <summary>
    /// Tells the layout that this rectangle's size or membership changed. Position changes do not
    /// call this: moving a list never re-lays it out.
    /// </summary>
    public void MarkLayoutDirty() => Scene.LayoutQueue.Mark(this);
}
