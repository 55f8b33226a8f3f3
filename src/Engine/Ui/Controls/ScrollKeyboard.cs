namespace BuildingActs.Engine;

/// <summary>
/// Which list the list keys scroll. The keys go where the wheel would go: to the list under the
/// pointer, or to nothing when the pointer is over something else that scrolls (a page area).
/// Elsewhere they go to the list of the screen in front: the largest list that can scroll and
/// whose middle nothing covers. Keys a selected control took (a text field's Home and End) never
/// reach a list. Found once per frame, and only in a frame with a list key.
/// </summary>
public sealed class ScrollKeyboard
{
    private int _frame = -1;
    private ScrollView? _found;

    internal ScrollKeyboard() { }

    /// <summary>The list that has the keyboard in this frame, or none.</summary>
    public static ScrollView? For(Scene scene)
    {
        var self = CanvasSystem.For(scene).Keyboard;
        if (self._frame != scene.Clock.FrameCount)
        {
            self._found = Find(scene, CanvasSystem.For(scene).ScrollViews);
            self._frame = scene.Clock.FrameCount;
        }
        return self._found;
    }

    private static ScrollView? Find(Scene scene, IReadOnlyList<ScrollView> views)
    {
        var events = EventSystem.Of(scene);
        if (events == null) return null;
        if (events.Hovered is { } hovered && EventSystem.Handler<IScrollHandler>(hovered) is { } scroller)
        {
            var list = scroller.GetComponent<ScrollView>();
            if (list == null) return null;
            if (IsList(list)) return list;
        }
        ScrollView? best = null;
        float bestArea = 0;
        for (int i = 0; i < views.Count; i++)
        {
            var view = views[i];
            if (!IsList(view)) continue;
            var rect = view.Viewport.WorldRect;
            float area = rect.Width * rect.Height;
            if (area <= bestArea || !Uncovered(events, view, rect)) continue;
            best = view;
            bestArea = area;
        }
        return best;
    }

    private static bool IsList(ScrollView view) => view.IsActiveAndEnabled && !view.Horizontal && view.CanScrollVertically;

    private static bool Uncovered(EventSystem events, ScrollView view, Rect rect)
    {
        var top = events.HitTop(rect.Center);
        for (var o = top.Object; o != null; o = o.Parent)
            if (o == view.SceneObject) return true;
        return false;
    }
}
