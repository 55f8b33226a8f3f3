using System.Numerics;

namespace BuildingActs.Engine;

public enum LayoutAxis { Vertical, Horizontal }

/// <summary>
/// Stacks the active children one after another, top to bottom (vertical) or left to right
/// (horizontal), with padding and spacing, aligned inside the rectangle; it can also size them.
/// Its own preferred size is what the stack needs.
/// </summary>
public class LayoutGroup : Component, ILayoutController, ILayoutSource
{
    [SceneField] private LayoutAxis _axis = LayoutAxis.Vertical;
    [SceneField] private float _paddingLeft, _paddingRight, _paddingTop, _paddingBottom;
    [SceneField] private float _spacing;
    [SceneField] private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    [SceneField] private bool _controlChildWidth = true;
    [SceneField] private bool _controlChildHeight = true;
    [SceneField] private bool _expandChildWidth = true;
    [SceneField] private bool _expandChildHeight;

    public LayoutAxis Axis { get => _axis; set { _axis = value; Dirty(); } }
    public float Spacing { get => _spacing; set { _spacing = value; Dirty(); } }

    public void SetPadding(float left, float right, float top, float bottom)
    {
        (_paddingLeft, _paddingRight, _paddingTop, _paddingBottom) = (left, right, top, bottom);
        Dirty();
    }

    /// <summary>Whether the group sets its children's width and height (to their preferred sizes, or the full span when expanding across).</summary>
    public void SetChildControl(bool width, bool height, bool expandWidth, bool expandHeight)
    {
        (_controlChildWidth, _controlChildHeight, _expandChildWidth, _expandChildHeight) = (width, height, expandWidth, expandHeight);
        Dirty();
    }

    private void Dirty() { if (SceneObject != null) Transform.MarkLayoutDirty(); }

    protected override void OnEnabled() => Dirty();

    public float PreferredWidth => Needed(0);
    public float PreferredHeight => Needed(1);

    private bool Laid(SceneObject child) =>
        child.ActiveSelf && !child.IsDestroyed && child.GetComponent<LayoutElement>() is not { IgnoreLayout: true };

    private float Needed(int axis)
    {
        bool along = (axis == 1) == (_axis == LayoutAxis.Vertical);
        float total = 0, widest = 0;
        int count = 0;
        foreach (var child in SceneObject.Children)
        {
            if (!Laid(child)) continue;
            float size = LayoutSizes.Preferred(child, axis);
            total += size;
            widest = MathF.Max(widest, size);
            count++;
        }
        float padding = axis == 0 ? _paddingLeft + _paddingRight : _paddingTop + _paddingBottom;
        return padding + (along ? total + _spacing * Math.Max(0, count - 1) : widest);
    }

    public void RebuildLayout()
    {
        var size = Transform.Size;
        float innerW = size.X - _paddingLeft - _paddingRight;
        float innerH = size.Y - _paddingTop - _paddingBottom;
        bool vertical = _axis == LayoutAxis.Vertical;
        float used = Needed(vertical ? 1 : 0) - (vertical ? _paddingTop + _paddingBottom : _paddingLeft + _paddingRight);
        float free = (vertical ? innerH : innerW) - used;
        int column = (int)_childAlignment % 3, row = (int)_childAlignment / 3;
        float along = free > 0 ? free * (vertical ? row : column) / 2f : 0;
        foreach (var child in SceneObject.Children)
        {
            if (!Laid(child)) continue;
            var t = child.Transform;
            float w = _controlChildWidth ? (vertical && _expandChildWidth ? innerW : LayoutSizes.Preferred(child, 0)) : t.Width;
            float h = _controlChildHeight ? (!vertical && _expandChildHeight ? innerH : LayoutSizes.Preferred(child, 1)) : t.Height;
            float x, y;
            if (vertical)
            {
                x = _paddingLeft + (innerW - w) * column / 2f;
                y = _paddingTop + along;
                along += h + _spacing;
            }
            else
            {
                x = _paddingLeft + along;
                y = _paddingTop + (innerH - h) * row / 2f;
                along += w + _spacing;
            }
            // Children hang from the top-left corner; their pivot decides where the anchored position points.
            t.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            t.SizeDelta = new Vector2(w, h);
            t.AnchoredPosition = new Vector2(x + t.Pivot.X * w, -y - (1 - t.Pivot.Y) * h);
        }
    }
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    public VerticalLayoutGroup() => Axis = LayoutAxis.Vertical;
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public HorizontalLayoutGroup() => Axis = LayoutAxis.Horizontal;
}
