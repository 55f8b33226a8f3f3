using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>
/// The canvases of a scene: each frame it fits them to the screen and rebuilds layout (stage 7a),
/// then builds the draw list back to front and hands it to the renderer (stage 7c). The hit-tester
/// walks the same tree in the same order, so what is drawn in front is hit first.
/// </summary>
public sealed class CanvasSystem
{
    private readonly Scene _scene;
    private readonly List<Canvas> _canvases = new();
    private readonly LayoutStage _layout;
    private readonly DrawStage _draw;
    private bool _orderDirty;

    private CanvasSystem(Scene scene)
    {
        _scene = scene;
        _layout = new LayoutStage(this);
        _draw = new DrawStage(this);
        scene.AddSystem(FrameStage.Layout, _layout);
        scene.AddSystem(FrameStage.Draw, _draw);
    }

    /// <summary>The scene's canvas system, made on first use.</summary>
    public static CanvasSystem For(Scene scene) => scene.FindSystem<LayoutStage>()?.Owner ?? new CanvasSystem(scene);

    /// <summary>Commands the immediate-mode pass added this frame, drawn over every canvas.</summary>
    internal DrawList Overlay { get; } = new();

    /// <summary>Canvases back to front.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (_orderDirty)
            {
                SortStably(_canvases);
                _orderDirty = false;
            }
            return _canvases;
        }
    }

    /// <summary>
    /// By sort order, canvases of equal order keeping the order they were made in. An insertion sort in
    /// place: a handful of canvases, and no generic sorting code for the JIT to make while the first frame waits.
    /// </summary>
    private static void SortStably(List<Canvas> canvases)
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            int j = i - 1;
            for (; j >= 0 && canvases[j].SortOrder > canvas.SortOrder; j--) canvases[j + 1] = canvases[j];
            canvases[j + 1] = canvas;
        }
    }

    private readonly List<ScrollView> _scrollViews = new();
    private readonly LayoutRebuilder _layoutRebuilder = new();

    /// <summary>Which list has the keyboard (worked out when a list key comes).</summary>
    internal ScrollKeyboard Keyboard { get; } = new();

    internal IReadOnlyList<ScrollView> ScrollViews => _scrollViews;

    internal void AddScrollView(ScrollView view) => _scrollViews.Add(view);
    internal void RemoveScrollView(ScrollView view) => _scrollViews.Remove(view);

    internal void Register(Canvas canvas) { _canvases.Add(canvas); _orderDirty = true; }
    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Re-sorts after a canvas changed its order.</summary>
    public void SortOrderChanged() => _orderDirty = true;

    private sealed class LayoutStage(CanvasSystem owner) : IFrameSystem
    {
        public CanvasSystem Owner => owner;

        public void RunFrame(Scene scene)
        {
            // Indexed: a foreach over the read-only list would box its enumerator every frame.
            var canvases = owner.Canvases;
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].IsActiveAndEnabled) canvases[i].Fit();
            // Value-changed listeners may add to what was just laid out (the next page of a list):
            // lay out again until they stop, so no frame is drawn with an unplaced row.
            for (int round = 0; round < MaxLayoutRounds; round++)
            {
                owner._layoutRebuilder.Rebuild(scene);
                owner.RaiseScrollValues(scene);
                if (scene.LayoutQueue.Count == 0) return;
            }
            // Listeners still adding after every round: this frame is laid out, their next call waits a frame.
            owner._layoutRebuilder.Rebuild(scene);
        }
    }

    /// <summary>Rounds of layout and value-changed in one frame before a listener that keeps adding waits for the next.</summary>
    private const int MaxLayoutRounds = 8;

    private void RaiseScrollValues(Scene scene)
    {
        var views = _scrollViews;
        for (int i = 0; i < views.Count; i++)
        {
            try { views[i].AfterLayout(); }
            catch (Exception e) { scene.Log.Exception(e, $"{views[i]} value changed"); }
        }
    }

    private sealed class DrawStage(CanvasSystem owner) : IFrameSystem
    {
        public void RunFrame(Scene scene)
        {
            var list = scene.DrawList;
            list.Clear();
            var canvases = owner.Canvases;
            var ring = EventSystem.Of(scene)?.FocusRing;
            var focused = ring?.Target;
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].IsActiveAndEnabled)
                    DrawTree(list, canvases[i].SceneObject, 1f, new Rect(0, 0, scene.ScreenSize.X, scene.ScreenSize.Y), focused, ring);
            list.CurrentOwner = null;
            owner.AppendOverlay(list);
            list.EndOpenBlend();
            scene.Renderer?.Render(list);
        }
    }

    private void AppendOverlay(DrawList list)
    {
        var overlay = Overlay;
        foreach (var c in overlay.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Glyphs:
                    list.BeginGlyphs(c.Font!, c.FontSize, c.Color);
                    foreach (var g in overlay.Glyphs.Slice(c.Start, c.Count)) list.AddGlyph(g.Codepoint, g.Baseline);
                    break;
                case DrawKind.Rect: list.FillRect(c.Rect, c.Color, c.Radius); break;
                case DrawKind.RectOutline: list.StrokeRect(c.Rect, c.Color, c.Thickness, c.Radius); break;
                case DrawKind.PushClip: list.PushClip(c.Rect); break;
                case DrawKind.PopClip: list.PopClip(); break;
                case DrawKind.BeginBlend: list.BeginBlend(c.Blend); break;
                case DrawKind.EndBlend: list.EndBlend(); break;
            }
        }
        overlay.Clear();
    }

    private static void DrawTree(DrawList list, SceneObject o, float alpha, Rect clip, SceneObject? focused, FocusRing? ring)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Transform.SubtreeBounds(out var bounds) && !bounds.Overlaps(clip)) return;
        var components = o.ComponentList;
        bool clips = false;
        Rect rect = default;
        bool rectKnown = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Destroyed || !c.Enabled) continue;
            if (c is GroupAlpha group) alpha *= group.Alpha;
            else if (c is ClipRect) clips = true;
        }
        if (alpha <= 0.001f) return;
        list.CurrentOwner = o;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || g.Destroyed || !g.Enabled) continue;
            if (!rectKnown) { rect = o.Transform.WorldRect; rectKnown = true; }
            if (g.DrawsOutsideRect || rect.Overlaps(clip)) g.Draw(list, rect, alpha);
            list.EndOpenBlend();
        }
        if (clips)
        {
            if (!rectKnown) rect = o.Transform.WorldRect;
            clip = clip.Intersect(rect);
            if (clip.Width <= 0 || clip.Height <= 0) return;
            list.PushClip(clip);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(list, children[i], alpha, clip, focused, ring);
        if (clips) { list.CurrentOwner = o; list.PopClip(); }
        // Over the control and its children, under what is drawn after it, clipped as the control is.
        if (o == focused) { list.CurrentOwner = o; ring!.Draw(list, o, alpha); }
    }

    /// <summary>
    /// Every graphic under a screen point that takes hits, front-most first, on one canvas.
    /// A group that does not block hits, a graphic outside its clip and an inactive object are passed over.
    /// </summary>
    internal static void HitTest(SceneObject canvasRoot, Vector2 point, List<HitResult> into)
    {
        int first = into.Count;
        var screen = canvasRoot.Scene.ScreenSize;
        int order = 0;
        Collect(canvasRoot, point, new Rect(0, 0, screen.X, screen.Y), into, ref order);
        into.Reverse(first, into.Count - first);
    }

    private static void Collect(SceneObject o, Vector2 point, Rect clip, List<HitResult> into, ref int order)
    {
        if (!o.ActiveInHierarchy) return;
        var components = o.ComponentList;
        bool clips = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Destroyed || !c.Enabled) continue;
            if (c is GroupAlpha { BlocksHits: false }) return;
            if (c is ClipRect) clips = true;
        }
        if (!clip.Contains(point)) return;
        if (o.Transform.SubtreeBounds(out var bounds) && !bounds.Contains(point)) return;
        Rect rect = o.Transform.WorldRect;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { ReceivesHits: true, Enabled: true, Destroyed: false } g && g.Hit(rect, point))
            {
                into.Add(new HitResult(o, g, order++));
                break;
            }
        }
        if (clips) clip = clip.Intersect(rect);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], point, clip, into, ref order);
    }
}
