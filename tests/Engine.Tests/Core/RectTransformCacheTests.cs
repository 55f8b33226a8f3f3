using System.Numerics;
using BuildingActs.Engine;
using Engine.Tests.Ui;

namespace Engine.Tests.Core;

/// <summary>
/// World values are cached; every change here or above must reach every cached descendant. Each
/// case warms the cache, makes one change, then checks every rectangle against a from-scratch
/// computation over the parent chain.
/// </summary>
public class RectTransformCacheTests
{
    /// <summary>
    /// A canvas, then a chain root → a → b → c with a sibling branch a → d → e, each inset and
    /// offset; and a top-level object top → topChild stretched over the screen.
    /// </summary>
    private sealed class Tree
    {
        public readonly UiScene Ui = new(540, 960);
        public readonly Dictionary<string, SceneObject> Nodes = new();

        public Tree()
        {
            Ui.Build(() =>
            {
                Add("root", Ui.Canvas).Transform.Stretch(40, 60, 40, 60);
                Add("a", Nodes["root"]).Transform.Stretch(10, 20, 30, 40);
                Add("b", Nodes["a"]);
                Nodes["b"].Transform.SetAnchors(new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f));
                Nodes["b"].Transform.SizeDelta = new Vector2(-20, 300);
                Nodes["b"].Transform.AnchoredPosition = new Vector2(15, -25);
                Add("c", Nodes["b"]).Transform.Stretch(5, 5, 5, 5);
                Add("d", Nodes["a"]);
                Nodes["d"].Transform.SizeDelta = new Vector2(200, 100);
                Nodes["d"].Transform.Pivot = new Vector2(0, 1);
                Add("e", Nodes["d"]).Transform.Stretch(1, 2, 3, 4);
                // Outside any canvas, sized against the screen itself.
                Nodes["top"] = Ui.Scene.CreateObject("top");
                Nodes["top"].Transform.Stretch(10, 10, 10, 10);
                Add("topChild", Nodes["top"]).Transform.Stretch(0, 0, 0, 500);
            });
            foreach (var o in Nodes.Values) _ = o.Transform.WorldRect;
        }

        private SceneObject Add(string name, SceneObject parent) => Nodes[name] = Ui.Scene.CreateObject(name, parent);

        public RectTransform this[string name] => Nodes[name].Transform;
    }

    /// <summary>The world rectangle worked out from local values alone, with nothing cached.</summary>
    private static (Rect rect, Vector3 scale) FromScratch(RectTransform t)
    {
        if (t.Parent is not { } parent)
        {
            var screen = t.Scene.ScreenSize;
            var rootSize = screen * (t.AnchorMax - t.AnchorMin) + t.SizeDelta;
            var s = t.LocalScale;
            var origin = t.AnchoredPosition - t.Pivot * rootSize * new Vector2(s.X, s.Y);
            return (new Rect(origin.X, origin.Y, rootSize.X * s.X, rootSize.Y * s.Y), s);
        }
        var (parentRect, parentScale) = FromScratch(parent);
        var parentSize = new Vector2(parentRect.Width / parentScale.X, parentRect.Height / parentScale.Y);
        var size = parentSize * (t.AnchorMax - t.AnchorMin) + t.SizeDelta;
        var anchor = t.AnchorMin + (t.AnchorMax - t.AnchorMin) * t.Pivot;
        var pivotInParent = parentSize * anchor + t.AnchoredPosition;   // from the parent's lower-left corner
        var scale = parentScale * t.LocalScale;
        var pivot = new Vector2(parentRect.X, parentRect.Y) + pivotInParent * new Vector2(parentScale.X, parentScale.Y);
        var min = pivot - t.Pivot * size * new Vector2(scale.X, scale.Y);
        return (new Rect(min.X, min.Y, size.X * scale.X, size.Y * scale.Y), scale);
    }

    private static void AssertAllFresh(Tree tree, string @case)
    {
        foreach (var (name, o) in tree.Nodes)
        {
            var expected = FromScratch(o.Transform).rect;
            var actual = o.Transform.WorldRect;
            Assert.True(Near(expected, actual), $"{@case}: '{name}' is at {actual}, should be at {expected}");
        }
    }

    private static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f &&
        MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;

    public static TheoryData<string> Changes => new()
    {
        "move the top", "move a middle node", "resize the top", "anchors", "pivot", "scale", "offsets",
        "local position", "world position", "reparent", "reparent keeping the world position",
        "move to the top level", "sibling order", "screen resize",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_reaches_every_cached_descendant_at_once(string change)
    {
        var tree = new Tree();
        var before = tree[change == "screen resize" ? "topChild" : "c"].WorldRect;
        var pivotBefore = tree["b"].Position;

        switch (change)
        {
            case "move the top": tree["root"].AnchoredPosition += new Vector2(33, -12); break;
            case "move a middle node": tree["b"].AnchoredPosition += new Vector2(-7, 50); break;
            case "resize the top": tree["root"].OffsetMax -= new Vector2(100, 0); break;
            case "anchors": tree["b"].SetAnchors(new Vector2(0, 0), new Vector2(1, 0.3f)); break;
            case "pivot": tree["a"].Pivot = new Vector2(0, 0); break;
            case "scale": tree["a"].LocalScale = new Vector3(0.5f, 2, 1); break;
            case "offsets": tree["b"].OffsetMin = new Vector2(-40, -30); break;
            case "local position": tree["b"].LocalPosition = new Vector3(12, 34, 0); break;
            case "world position": tree["a"].Position = new Vector3(100, 200, 0); break;
            case "reparent": tree.Nodes["b"].SetParent(tree.Nodes["e"]); break;
            case "reparent keeping the world position": tree.Nodes["b"].SetParent(tree.Nodes["e"], keepWorldPosition: true); break;
            case "move to the top level": tree.Nodes["b"].SetParent(null); break;
            case "sibling order": tree.Nodes["d"].SetAsFirstSibling(); break;
            case "screen resize": tree.Ui.Scene.ScreenSize = new Vector2(800, 700); tree.Ui.Host.Frame(); break;
        }

        AssertAllFresh(tree, change);
        if (change == "reparent keeping the world position")
            Assert.True(Vector3.Distance(pivotBefore, tree["b"].Position) < 0.01f, "the moved object's pivot stays where it was on the screen");
        else if (change != "sibling order")
            Assert.False(Near(before, tree[change == "screen resize" ? "topChild" : "c"].WorldRect), $"{change}: the deepest node should have moved");
    }

    [Fact]
    public void A_copy_of_a_placed_template_is_placed_like_it_under_its_new_parent()
    {
        var tree = new Tree();
        var copy = tree.Ui.Scene.Instantiate(tree.Nodes["b"], tree.Nodes["d"]);
        tree.Nodes["copy"] = copy;
        tree.Nodes["copy/c"] = copy.Find("c")!;

        AssertAllFresh(tree, "instantiate");
    }

    /// <summary>Moves its object in the per-frame step, as a scroll or a slide does.</summary>
    private sealed class Mover : Component
    {
        public Vector2 Step;
        protected override void OnFrame() => Transform.AnchoredPosition += Step;
    }

    [Fact]
    public void Moving_a_parent_in_a_frame_draws_every_descendant_moved_in_that_frame()
    {
        var ui = new UiScene();
        SceneObject leaf = null!;
        Mover mover = null!;
        ui.Build(() =>
        {
            var panel = ui.Box("panel", ui.Canvas, 100, 100, 600, 600);
            mover = panel.AddComponent<Mover>();
            var middle = ui.Fill("middle", panel, 10, 10, 10, 10);
            leaf = ui.Box("leaf", middle, 20, 20, 100, 100);
            UiScene.Paint(leaf, Color.Black);
        });
        var drawnBefore = Assert.Single(ui.RectsOf(Color.Black));

        mover.Step = new Vector2(50, -30);
        ui.Host.Frame();

        var drawn = Assert.Single(ui.RectsOf(Color.Black));
        Assert.Equal(drawnBefore.X + 50, drawn.X, 3);
        Assert.Equal(drawnBefore.Y - 30, drawn.Y, 3);
        Assert.Equal(leaf.Transform.WorldRect, drawn);
    }
}
