namespace BuildingActs.Engine;

/// <summary>
/// Rebuilds layout where something changed: the controllers on a changed rectangle and on its
/// parent. A controller that resizes its object marks it again, so the change travels upwards
/// within the same pass. An untouched scene costs nothing.
/// </summary>
public static class LayoutRebuilder
{
    private const int MaxPasses = 16;
    private static readonly List<ILayoutController> Controllers = new();
    private static readonly HashSet<SceneObject> Visited = new();

    public static void Rebuild(Scene scene)
    {
        lock (Controllers)
        {
            for (int pass = 0; pass < MaxPasses && scene.LayoutQueue.Count > 0; pass++)
            {
                var marked = scene.LayoutQueue.Take();
                Visited.Clear();
                // Deepest first, so children are sized before the groups that stack them.
                marked.Sort(static (a, b) => Depth(b.SceneObject).CompareTo(Depth(a.SceneObject)));
                foreach (var t in marked)
                {
                    if (t.IsDestroyed) continue;
                    RebuildOn(t.SceneObject);
                    if (t.SceneObject.Parent is { } parent) RebuildOn(parent);
                    RebuildStretched(t.SceneObject);
                }
            }
        }
    }

    private static void RebuildOn(SceneObject o)
    {
        if (!o.ActiveInHierarchy || !Visited.Add(o)) return;
        Controllers.Clear();
        o.GetComponents(Controllers);
        foreach (var controller in Controllers)
            if (controller is Component { Enabled: true } c) o.Scene.Guard(controller.RebuildLayout, c, "layout");
    }

    /// <summary>
    /// Children anchored to stretch change size with their parent without being marked (a window
    /// resize reaches only the canvas), so their controllers are rebuilt along with it.
    /// </summary>
    private static void RebuildStretched(SceneObject o)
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
