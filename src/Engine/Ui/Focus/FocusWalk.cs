using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>
/// Keyboard navigation over the controls of the front-most <see cref="FocusScope"/>: Tab and
/// Shift+Tab walk them in reading order (round at the ends), Enter and Space click a focused control
/// that has no keys of its own, and the arrows move to the previous or next row of the list the
/// focused control lies in, scrolling it into view. It reads only the keys the control that has
/// the keyboard left in the frame, and takes those it uses.
/// </summary>
internal sealed class FocusWalk(EventSystem events)
{
    private readonly List<FocusScope> _scopes = new();
    // Bars beside the screens found in front of the front scope, walked after it.
    private readonly List<FocusScope> _beside = new();
    private readonly List<Selectable> _items = new();
    private readonly List<Selectable> _order = new();
    // One list of children per depth of the tree, kept between walks.
    private readonly List<List<Child>> _levels = new();

    private readonly record struct Child(Rect Rect, int Index);

    // Top to bottom, then left to right, then the order of the children.
    private static readonly Comparison<Child> ByTop = (a, b) =>
        a.Rect.YMax != b.Rect.YMax ? b.Rect.YMax.CompareTo(a.Rect.YMax) : a.Rect.XMin != b.Rect.XMin ? a.Rect.XMin.CompareTo(b.Rect.XMin) : a.Index.CompareTo(b.Index);

    private static readonly IComparer<Child> ByLeft = Comparer<Child>.Create((a, b) =>
        a.Rect.XMin != b.Rect.XMin ? a.Rect.XMin.CompareTo(b.Rect.XMin) : a.Index.CompareTo(b.Index));

    public void Run(Scene scene, InputState input)
    {
        var keys = input.Events;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i].Kind != InputEventKind.Key || input.Control) continue;
            bool took = keys[i].Key switch
            {
                Key.Tab => Tab(scene, input.Shift ? -1 : 1),
                Key.Enter or Key.Space => Activate(scene),
                Key.Up => Arrow(scene, LayoutAxis.Vertical, -1),
                Key.Down => Arrow(scene, LayoutAxis.Vertical, 1),
                Key.Left => Arrow(scene, LayoutAxis.Horizontal, -1),
                Key.Right => Arrow(scene, LayoutAxis.Horizontal, 1),
                _ => false,
            };
            if (took) input.Take(i);
        }
    }

    /// <summary>
    /// The scope the keys go to: on the front-most canvas, the last one drawn that is on screen and
    /// lets its controls react. Scopes beside the screens (<see cref="FocusScope.Beside"/>) met before
    /// it are kept in <see cref="_beside"/>; where nothing else is on screen, the first of them is the front.
    /// </summary>
    public FocusScope? FrontScope(Scene scene)
    {
        _beside.Clear();
        var canvases = CanvasSystem.For(scene).Canvases;
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            if (!canvases[c].IsActiveAndEnabled) continue;
            _scopes.Clear();
            canvases[c].SceneObject.GetComponentsInChildren(_scopes, includeInactive: false);
            for (int s = _scopes.Count - 1; s >= 0; s--)
            {
                var scope = _scopes[s];
                if (!scope.IsActiveAndEnabled || !Surroundings(scene, scope.SceneObject, out var clip, out float alpha)
                    || alpha <= VisibleAlpha || !HasArea(scope.Transform.WorldRect.Intersect(clip))) continue;
                if (!scope.Beside) return scope;
                _beside.Add(scope);
            }
        }
        if (_beside.Count == 0) return null;
        var first = _beside[0];
        _beside.RemoveAt(0);
        return first;
    }

    /// <summary>The controls Tab visits, in order: the front-most scope's (its lead first, then reading order), then those of the bars beside it.</summary>
    public IReadOnlyList<Selectable> Order(Scene scene)
    {
        _order.Clear();
        var scope = FrontScope(scene);
        if (scope == null) return _order;
        Add(scene, scope);
        for (int i = 0; i < _beside.Count; i++) Add(scene, _beside[i]);
        return _order;
    }

    private void Add(Scene scene, FocusScope scope)
    {
        _items.Clear();
        if (!Surroundings(scene, scope.SceneObject, out var clip, out float alpha)) return;
        Gather(scope.SceneObject, scope.SceneObject, clip, alpha, 0);
        var lead = scope.Lead;
        for (int i = 0; i < lead.Count; i++)
            if (_items.Contains(lead[i]) && !_order.Contains(lead[i])) _order.Add(lead[i]);
        foreach (var item in _items)
            if (!_order.Contains(item)) _order.Add(item);
    }

    private const float VisibleAlpha = 0.001f;

    private static bool HasArea(Rect r) => r.Width > 0.5f && r.Height > 0.5f;

    /// <summary>What the ancestors of an object do to it: the clip they leave and their alpha; false when one forbids interaction.</summary>
    private static bool Surroundings(Scene scene, SceneObject o, out Rect clip, out float alpha)
    {
        clip = new Rect(0, 0, scene.ScreenSize.X, scene.ScreenSize.Y);
        alpha = 1;
        for (var at = o.Parent; at != null; at = at.Parent)
        {
            foreach (var c in at.ComponentList)
            {
                if (!c.Enabled || c.Destroyed) continue;
                if (c is GroupAlpha g)
                {
                    if (!g.Interactable) return false;
                    alpha *= g.Alpha;
                }
                else if (c is ClipRect) clip = clip.Intersect(at.Transform.WorldRect);
            }
        }
        return true;
    }

    /// <summary>
    /// The reachable controls under an object in reading order: active, interactable, seen (not faded
    /// out, not clipped away). A control comes before what lies inside it; the children of an object are
    /// read as lines top to bottom, each left to right, by their rectangles, and each child's subtree
    /// is read whole before the next: a column (a side bar, a pane) is read through before the one
    /// beside it. The control that has the keyboard counts even when scrolled out of view, so Tab
    /// goes on from where it is.
    /// </summary>
    private void Gather(SceneObject o, SceneObject scopeRoot, Rect clip, float alpha, int depth)
    {
        if (!o.ActiveInHierarchy) return;
        bool clips = false;
        Selectable? control = null;
        var components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.Destroyed) continue;
            switch (c)
            {
                case FocusScope when o != scopeRoot: return;
                case GroupAlpha g:
                    if (!g.Interactable) return;
                    alpha *= g.Alpha;
                    break;
                case ClipRect: clips = true; break;
                case Selectable s when control == null && s.Interactable: control = s; break;
            }
        }
        if (alpha <= VisibleAlpha) return;
        var rect = o.Transform.WorldRect;
        if (control != null && (HasArea(rect.Intersect(clip)) || o == events.Selected))
            _items.Add(control);
        if (clips) clip = clip.Intersect(rect);
        var children = o.Children;
        if (children.Count == 0) return;
        if (_levels.Count == depth) _levels.Add(new List<Child>());
        var level = _levels[depth];
        level.Clear();
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) level.Add(new Child(children[i].Transform.WorldRect, i));
        SortReading(level);
        // Deeper calls use deeper lists: this one stays as sorted while they run.
        for (int i = 0; i < level.Count; i++) Gather(children[level[i].Index], scopeRoot, clip, alpha, depth + 1);
    }

    /// <summary>
    /// Lines top to bottom, each left to right: a control joins the line begun by the highest one
    /// not yet placed while its middle lies within that one's height.
    /// </summary>
    private static void SortReading(List<Child> items)
    {
        items.Sort(ByTop);
        for (int start = 0; start < items.Count;)
        {
            var first = items[start].Rect;
            int end = start + 1;
            while (end < items.Count && items[end].Rect.Center.Y >= first.YMin) end++;
            if (end - start > 1) items.Sort(start, end - start, ByLeft);
            start = end;
        }
    }

    private bool Tab(Scene scene, int step)
    {
        var order = Order(scene);
        int n = order.Count;
        if (n == 0) return false;
        int at = -1;
        for (int i = 0; i < n; i++) if (order[i].SceneObject == events.Selected) at = i;
        // From nobody (or from a control elsewhere), Tab starts at the first control and Shift+Tab at the last.
        int next = at < 0 ? (step > 0 ? 0 : n - 1) : ((at + step) % n + n) % n;
        Focus(order[next]);
        return true;
    }

    private void Focus(Selectable control)
    {
        // Set first, so the control's select handler knows the keyboard brought it.
        events.FocusVisible = true;
        events.SetSelected(control.SceneObject);
        BringIntoView(control.SceneObject);
    }

    /// <summary>A control with keys of its own (a toggle) has taken what it wanted; a text field keeps Enter and Space; any other is clicked.</summary>
    private bool Activate(Scene scene)
    {
        var selected = events.Selected;
        if (!selected.IsAlive() || selected!.GetComponent<InputField>() != null || !Has<IPointerClickHandler>(selected)) return false;
        if (selected.GetComponent<Selectable>() is { IsInteractable: false } || !InFront(scene, selected)) return false;
        events.ClickFromKeyboard(selected);
        return true;
    }

    /// <summary>Moves along the list (a layout group) the focused control is a row of; at either end the key is spent.</summary>
    private bool Arrow(Scene scene, LayoutAxis axis, int step)
    {
        var selected = events.Selected;
        if (!selected.IsAlive() || selected!.Parent is not { } list || selected.GetComponent<InputField>() != null) return false;
        if (list.GetComponent<LayoutGroup>() is not { Enabled: true } group || group.Axis != axis || !InFront(scene, selected)) return false;
        var rows = list.Children;
        for (int i = selected.SiblingIndex + step; i >= 0 && i < rows.Count; i += step)
        {
            if (!rows[i].ActiveInHierarchy || rows[i].GetComponent<Selectable>() is not { IsActiveAndEnabled: true, IsInteractable: true } row) continue;
            Focus(row);
            return true;
        }
        BringIntoView(selected);
        return true;
    }

    private bool InFront(Scene scene, SceneObject? o)
    {
        if (!o.IsAlive() || !o!.ActiveInHierarchy || FrontScope(scene) is not { } scope) return false;
        if (Within(o, scope.SceneObject)) return true;
        foreach (var beside in _beside) if (Within(o, beside.SceneObject)) return true;
        return false;
    }

    private static bool Has<T>(SceneObject o) where T : class
    {
        foreach (var c in o.ComponentList)
            if (c is T && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Scrolls each list holding the object so that the object lies inside its view, where the list will come to rest.</summary>
    private static void BringIntoView(SceneObject o)
    {
        for (var at = o.Parent; at != null; at = at.Parent)
        {
            if (at.GetComponent<ScrollView>() is not { IsActiveAndEnabled: true, Content: { } content } view) continue;
            if (!Within(o, content.SceneObject)) continue;
            var rect = o.Transform.WorldRect;
            var viewRect = view.Viewport.WorldRect;
            var scale = new Vector2(content.WorldScale.X, content.WorldScale.Y);
            // Where the rows will be once a glide under way has landed.
            var ahead = (view.RestingPosition - content.AnchoredPosition) * scale;
            rect = new Rect(rect.X + ahead.X, rect.Y + ahead.Y, rect.Width, rect.Height);
            var offset = Vector2.Zero;
            if (view.Vertical)
            {
                if (rect.YMax > viewRect.YMax) offset.Y = -(rect.YMax - viewRect.YMax) / scale.Y;
                else if (rect.YMin < viewRect.YMin) offset.Y = (viewRect.YMin - rect.YMin) / scale.Y;
            }
            if (view.Horizontal)
            {
                if (rect.XMin < viewRect.XMin) offset.X = (viewRect.XMin - rect.XMin) / scale.X;
                else if (rect.XMax > viewRect.XMax) offset.X = -(rect.XMax - viewRect.XMax) / scale.X;
            }
            if (offset != Vector2.Zero) view.GlideBy(offset);
        }
    }

    private static bool Within(SceneObject o, SceneObject ancestor)
    {
        for (var at = o; at != null; at = at.Parent) if (at == ancestor) return true;
        return false;
    }
}
