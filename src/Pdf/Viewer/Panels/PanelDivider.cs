using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>
/// The strip along a side panel's inner edge that a drag moves: the panel grows or shrinks by the
/// pointer's horizontal movement, in the viewer's canvas units, and the pages refit to what is left.
/// </summary>
internal sealed class PanelDivider : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The strip's width, canvas units: wide enough to take a pointer, narrow enough to leave the panel's rows alone.</summary>
    public const float Width = 18;

    /// <summary>Told the movement in canvas units, positive to the right.</summary>
    public Action<float>? Moved;

    public bool IsDragging { get; private set; }

    /// <summary>Places a strip on a panel's edge (<paramref name="edge"/> 1: the right, 0: the left).</summary>
    public static PanelDivider On(SceneObject panel, float edge, Action<float> moved)
    {
        var o = ViewerObjects.Child(panel, "PanelDivider");
        var t = o.Transform;
        t.SetAnchors(new Vector2(edge, 0), new Vector2(edge, 1));
        t.Pivot = new Vector2(edge, 0.5f);
        t.SizeDelta = new Vector2(Width, 0);
        ViewerObjects.Paint(o, Color.Clear);
        var divider = o.AddComponent<PanelDivider>();
        divider.Moved = moved;
        return divider;
    }

    public void OnBeginDrag(PointerEvent e) => IsDragging = true;

    public void OnDrag(PointerEvent e)
    {
        float scale = Transform.WorldScale.X;
        if (scale > 0 && e.Delta.X != 0) Moved?.Invoke(e.Delta.X / scale);
    }

    public void OnEndDrag(PointerEvent e) => IsDragging = false;
}
