namespace BuildingActs.Engine;

/// <summary>
/// Rebuilds layout where something changed: the controllers on a changed rectangle and on its
/// parent. A controller that resizes its object marks it again, so the change travels upwards
/// within the same pass. An untouched scene costs nothing. One per scene (its canvas system).
/// </summary>
public sealed class LayoutRebuilder
{
    private const int MaxPasses = 16;
    private readonly List<ILayoutController> _controllers = new();
    private readonly HashSet<SceneObject> _visited = new();
    private readonly List<(int Depth, int Index)> _order = new();

    public void Rebuild(Scene scene)
    {
        for (int pass = 0; pass < MaxPasses && scene.LayoutQueue.Count > 0; pass++)
        {
            var marked = scene.LayoutQueue.Take();
            _visited.Clear();
            // Deepest first, so children are sized before the groups that stack them; then in the
            // order marked. Depths are worked out once: a list gaining a few hundred rows in a
            // frame marks thousands of rectangles, and a walk up per comparison cost milliseconds.
            _order.Clear();
            for (int i = 0; i < marked.Count; i++) _order.Add((Depth(marked[i].SceneObject), i));
            _order.Sort(static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Index.CompareTo(b.Index));
            foreach (var (_, index) in _order)
            {
                var t = marked[index];
                if (t.IsDestroyed) continue;
                RebuildOn(t.SceneObject);
                if (t.SceneObject.Parent is { } parent) RebuildOn(parent);
                RebuildStretched(t.SceneObject);
            }
        }
    }

    private void RebuildOn(SceneObject o)
    {
        if (!o.ActiveInHierarchy || !_visited.Add(o)) return;
        _controllers.Clear();
        o.GetComponents(_controllers);
        foreach (var controller in _controllers)
            if (controller is Component { Enabled: true } c) o.Scene.Guard(controller.RebuildLayout, c, "layout");
    }

    /// <summary>
    /// Children anchored to stretch change size with their parent without being marked (a window
    /// resize reaches only the canvas), so their controllers are rebuilt along with it.
    /// </summary>
    private void RebuildStretched(SceneObject o)
    {
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var t = child.Transform;
            if (t.AnchorMin.X == t.AnchorMax.X && t.AnchorMin.Y == t.AnchorMax.Y) continue;
            RebuildOn(child);
            RebuildStretched(child);
        }
    }

    private static int Depth(SceneObject o)
    {
        int depth = 0;
        for (var p = o.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }
}
