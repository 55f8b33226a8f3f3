using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>
/// Placement of an object inside its parent's rectangle. Anchors are fractions of the parent's
/// rectangle, the pivot a fraction of this one; sizes and anchored positions are in the parent's
/// units (canvas units under a canvas). World positions are screen pixels, origin bottom-left, y up.
/// Values are computed on read from the chain of parents, so they are never stale.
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

    public RectTransform? Parent => SceneObject.Parent?.Transform;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; MarkLayoutDirty(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; MarkLayoutDirty(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; MarkLayoutDirty(); } } }

    /// <summary>Position of the pivot relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    /// <summary>Size relative to the anchors: the rectangle's size minus the span between its anchors.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; MarkLayoutDirty(); } } }

    public Vector3 LocalScale { get => _localScale; set { if (_localScale != value) { _localScale = value; MarkLayoutDirty(); } } }

    /// <summary>Anchors both at one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max) { AnchorMin = min; AnchorMax = max; }

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;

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
            _anchoredPosition += offset * (Vector2.One - _pivot);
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
            _anchoredPosition += offset * _pivot;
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
            var parentRect = parent.LocalRect;
            var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
            return parentRect.Min + parentRect.Size * anchor;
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
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            _localZ = value.Z;
        }
    }

    /// <summary>Scale from this object's units to screen pixels.</summary>
    public Vector3 WorldScale => Parent is { } p ? p.WorldScale * _localScale : _localScale;

    /// <summary>The pivot's position in screen pixels (origin bottom-left, y up).</summary>
    public Vector3 Position
    {
        get => Parent is { } p ? p.Position + p.WorldScale * LocalPosition : LocalPosition;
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

    /// <summary>
    /// Tells the layout that this rectangle's size or membership changed. Position changes do not
    /// call this: moving a list never re-lays it out.
    /// </summary>
    public void MarkLayoutDirty() => Scene.LayoutQueue.Mark(this);
}
