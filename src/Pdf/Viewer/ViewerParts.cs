using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>The page area's pointer input, handed to the viewer: a press on text selects, elsewhere it pans.</summary>
internal sealed class PageAreaInput : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IScrollHandler, IContextClickHandler, ICursorHandler, IPointerClickHandler
{
    public PdfViewer? Viewer;

    public void OnPointerDown(PointerEvent e)
    {
        if (Viewer is not { } viewer) return;
        viewer.PointerPressed();
        viewer.SelectionPress(e);
    }

    public void OnPointerUp(PointerEvent e) => Viewer?.SelectionReleased();

    // Only a press and release without a drag: a drag that starts on a link still selects.
    public void OnPointerClick(PointerEvent e) => Viewer?.LinkClick(e);

    public void OnBeginDrag(PointerEvent e)
    {
        if (Viewer is { IsSelectingByDrag: false } viewer) viewer.BeginDrag();
    }

    public void OnDrag(PointerEvent e)
    {
        if (Viewer is { IsSelectingByDrag: false } viewer) viewer.Drag(e.Delta);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (Viewer is not { } viewer) return;
        if (viewer.IsSelectingByDrag) viewer.SelectionReleased();
        else viewer.EndDrag();
    }

    public void OnScroll(PointerEvent e) => Viewer?.Wheel(e.ScrollDelta, e.Position, e.Control);
    public void OnContextClick(PointerEvent e) => Viewer?.ContextClick(e);
    public PointerCursor CursorAt(Vector2 position) => Viewer?.CursorAt(position) ?? PointerCursor.Arrow;
}

/// <summary>Icons drawn as shapes, crisp at any scale.</summary>
internal static class ViewerIcons
{
    private static Vector2 P(float x, float y) => new(x, y);

    public static readonly VectorSprite Collapsed = new VectorSprite("pdf-collapsed")
        .Polygon(P(0.38f, 0.24f), P(0.38f, 0.76f), P(0.7f, 0.5f));

    public static readonly VectorSprite Expanded = new VectorSprite("pdf-expanded")
        .Polygon(P(0.24f, 0.64f), P(0.76f, 0.64f), P(0.5f, 0.32f));
}

/// <summary>Making the viewer's objects: placement in canvas units from the parent's edges.</summary>
internal static class ViewerObjects
{
    public static SceneObject Child(SceneObject parent, string name) => parent.Scene.CreateObject(name, parent);

    public static SceneObject Stretched(SceneObject parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = Child(parent, name);
        o.Transform.Stretch(left, bottom, right, top);
        return o;
    }

    /// <summary>An object of a fixed size, its pivot at <paramref name="anchor"/> of both itself and the parent.</summary>
    public static SceneObject Pinned(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var o = Child(parent, name);
        var t = o.Transform;
        t.SetAnchors(anchor, anchor);
        t.Pivot = anchor;
        t.SizeDelta = size;
        t.AnchoredPosition = offset;
        return o;
    }

    public static Image Paint(SceneObject o, Color color, float radius = 0)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    public static TextLabel Label(SceneObject o, string text, float size, Color color, TextAnchor alignment)
    {
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }
}
