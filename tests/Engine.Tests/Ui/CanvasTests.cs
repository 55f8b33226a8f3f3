using System.Numerics;
using BuildingActs.Engine;

namespace Engine.Tests.Ui;

public class CanvasTests
{
    [Fact]
    public void The_canvas_scales_the_reference_resolution_to_the_screen_and_follows_a_resize()
    {
        var ui = new UiScene(540, 960);
        SceneObject full = null!, reference = null!, panel = null!;
        var rows = new List<SceneObject>();
        ui.Build(() =>
        {
            full = ui.Fill("full", ui.Canvas);
            reference = ui.Box("reference", ui.Canvas, 0, 0, 1080, 100);
            panel = ui.Fill("panel", ui.Canvas);
            var group = panel.AddComponent<VerticalLayoutGroup>();
            group.SetPadding(20, 20, 0, 0);
            for (int i = 0; i < 2; i++)
            {
                var row = ui.Scene.CreateObject("row" + i, panel);
                row.AddComponent<LayoutElement>().PreferredHeight = 100;
                rows.Add(row);
            }
        });

        Assert.Equal(new Rect(0, 0, 540, 960), full.Transform.WorldRect);
        Assert.Equal(540, reference.Transform.WorldRect.Width, 3);
        Assert.Equal(520, rows[0].Transform.WorldRect.Width, 3);   // (1080 - 2 x 20) units at half scale

        // Twice as wide: the reference height still fits, so the canvas gains width.
        ui.Scene.ScreenSize = new Vector2(1080, 960);
        ui.Host.Frame();

        Assert.Equal(new Rect(0, 0, 1080, 960), full.Transform.WorldRect);
        Assert.Equal(540, reference.Transform.WorldRect.Width, 3);
        Assert.All(rows, r => Assert.Equal(1060, r.Transform.WorldRect.Width, 3));
        Assert.Equal(960, rows[0].Transform.WorldRect.YMax, 3);
        Assert.Equal(960 - 50, rows[1].Transform.WorldRect.YMax, 3);
    }

    [Fact]
    public void A_fixed_scale_holds_whatever_the_window_and_a_left_inset_leaves_its_pixels_uncovered_taps_included()
    {
        var ui = new UiScene(1280, 800);
        SceneObject full = null!;
        var clicks = new List<string>();
        ui.Build(() =>
        {
            full = ui.Fill("full", ui.Canvas);
            UiScene.Paint(full, Color.Black);
            full.AddComponent<ClickRecorder>().Into = clicks;
        });
        var canvas = ui.Canvas.GetComponent<Canvas>()!;
        canvas.FixedScaleFactor = 0.5f;
        canvas.LeftInset = 200;
        ui.Host.Frame();

        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Rect(200, 0, 1080, 800), full.Transform.WorldRect);
        Assert.Equal(new Vector2(2160, 1600), full.Transform.Size);
        ui.Host.Tap(100, 400);
        Assert.Empty(clicks);
        ui.Host.Tap(700, 400);
        Assert.Single(clicks);

        // A resize keeps the scale; the canvas gains units instead.
        ui.Scene.ScreenSize = new Vector2(1600, 900);
        ui.Host.Frame();
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(2800, 1800), full.Transform.Size);

        // Back to the reference's fit, the whole window again.
        canvas.FixedScaleFactor = 0;
        canvas.LeftInset = 0;
        ui.Host.Frame();
        Assert.Equal(new Rect(0, 0, 1600, 900), full.Transform.WorldRect);
        Assert.Equal(900f / 1920, canvas.ScaleFactor, 4);
    }

    public static TheoryData<string, float, float, string?> Hits => new()
    {
        // case, tap point (canvas units from the top-left), who takes the click
        { "a later sibling is in front", 350, 350, "front" },
        { "the earlier sibling where the later one is not", 150, 150, "back" },
        { "a child is in front of its parent", 450, 150, "child" },
        { "a group that does not block hits lets the tap through", 150, 450, "back" },
        { "a clip cuts off hits outside its rectangle", 950, 650, null },
        { "inside the clip the clipped child is hit", 650, 650, "clipped" },
        { "a canvas of higher order is in front", 350, 1250, "overlay" },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_tap_goes_to_the_front_most_graphic_under_it(string @case, float x, float y, string? expected)
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        ui.Build(() =>
        {
            SceneObject Target(string name, SceneObject parent, float bx, float by, float w, float h)
            {
                var o = ui.Box(name, parent, bx, by, w, h);
                UiScene.Paint(o, Color.Black);
                o.AddComponent<ClickRecorder>().Into = clicks;
                return o;
            }

            // A canvas of higher order made first: order decides, not creation.
            var overlayCanvas = ui.AddCanvas("OverlayCanvas", 10);
            Target("overlay", overlayCanvas, 300, 1200, 100, 100);

            var back = Target("back", ui.Canvas, 100, 100, 400, 400);
            Target("child", back, 300, 0, 100, 100);
            Target("front", ui.Canvas, 300, 300, 400, 400);
            var glass = ui.Box("glass", ui.Canvas, 100, 400, 100, 100);
            glass.AddComponent<GroupAlpha>().BlocksHits = false;
            Target("glassPane", glass, 0, 0, 100, 100);
            var viewport = ui.Box("viewport", ui.Canvas, 600, 600, 200, 200);
            viewport.AddComponent<ClipRect>();
            Target("clipped", viewport, 0, 0, 500, 100);
            Target("under", ui.Canvas, 200, 1200, 300, 100);
        });

        ui.Host.Tap(new Vector2(x, 1920 - y));

        string[] wanted = expected == null ? [] : [expected];
        Assert.True(wanted.SequenceEqual(clicks), $"{@case}: clicked [{string.Join(", ", clicks)}]");
    }

    [Fact]
    public void Raising_a_canvas_order_later_brings_it_in_front()
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        SceneObject lower = null!;
        ui.Build(() =>
        {
            lower = ui.AddCanvas("Lower", 0);
            foreach (var (root, name) in new[] { (lower, "lower"), (ui.AddCanvas("Upper", 0), "upper") })
            {
                var o = ui.Box(name, root, 100, 100, 200, 200);
                UiScene.Paint(o, Color.Black);
                o.AddComponent<ClickRecorder>().Into = clicks;
            }
        });
        var at = new Vector2(200, 1920 - 200);

        ui.Host.Tap(at);
        lower.GetComponent<Canvas>()!.SortOrder = 1;
        ui.Host.Tap(at);

        Assert.Equal(new[] { "upper", "lower" }, clicks);
    }

    [Theory]
    // sort orders of the canvases, in the order they are made | the canvases back to front, by the place they were made at
    [InlineData(new[] { 0 }, new[] { 0 })]
    [InlineData(new[] { 2, 0, 1 }, new[] { 1, 2, 0 })]
    [InlineData(new[] { 1, 0, 1, 0, 1 }, new[] { 1, 3, 0, 2, 4 })]
    [InlineData(new[] { 5, 5, 5 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 3, 2, 1, 0 }, new[] { 3, 2, 1, 0 })]
    [InlineData(new[] { -1, 20, -1, 0 }, new[] { 0, 2, 3, 1 })]
    public void Canvases_go_back_to_front_by_sort_order_and_equal_orders_keep_the_order_they_were_made_in(int[] orders, int[] backToFront)
    {
        var host = new HeadlessHost();
        host.Scene.Load(() =>
        {
            for (int i = 0; i < orders.Length; i++)
                host.Scene.CreateObject(i.ToString()).AddComponent<Canvas>().SortOrder = orders[i];
        });
        host.Frame();

        Assert.Equal(backToFront, CanvasSystem.For(host.Scene).Canvases.Select(c => int.Parse(c.SceneObject.Name)));
    }

    [Fact]
    public void Whatever_sticks_out_of_its_parents_is_drawn_and_hit_wherever_it_is_moved_or_added()
    {
        var ui = new UiScene();
        var clicks = new List<string>();
        SceneObject parent = null!, middle = null!, outlier = null!;
        var painted = new Color(0.2f, 0.4f, 0.6f);
        ui.Build(() =>
        {
            parent = ui.Box("parent", ui.Canvas, 100, 100, 100, 100);
            middle = ui.Box("middle", parent, 0, 0, 50, 50);
            // Far outside both of its ancestors' rectangles.
            outlier = ui.Box("outlier", middle, 600, 900, 100, 100);
            UiScene.Paint(outlier, painted);
            outlier.AddComponent<ClickRecorder>().Into = clicks;
        });

        void AssertShownAndHit(SceneObject o, string @case)
        {
            ui.Host.Frame();
            Assert.True(ui.RectsOf(painted).Contains(o.Transform.WorldRect), $"{@case}: drawn");
            clicks.Clear();
            ui.Tap(o);
            Assert.True(clicks.SequenceEqual([o.Name]), $"{@case}: hit, got [{string.Join(", ", clicks)}]");
        }

        AssertShownAndHit(outlier, "at first");
        outlier.Transform.AnchoredPosition = new Vector2(300, -1500);
        AssertShownAndHit(outlier, "moved further out");
        middle.Transform.AnchoredPosition = new Vector2(-80, 0);
        AssertShownAndHit(outlier, "its parent moved");

        var late = ui.Box("late", parent, 800, 200, 100, 100);
        UiScene.Paint(late, painted);
        late.AddComponent<ClickRecorder>().Into = clicks;
        AssertShownAndHit(late, "added later");

        parent.SetActive(false);
        ui.Host.Frame();
        Assert.Empty(ui.RectsOf(painted));
    }

    [Fact]
    public void A_burst_whose_rectangle_lies_off_the_screen_still_draws_its_particles()
    {
        var ui = new UiScene();
        ParticleBurst burst = null!;
        ui.Build(() =>
        {
            var holder = ui.Box("holder", ui.Canvas, 0, 0, 10, 10);
            // Centred just past the left edge: the particles flying right come into view.
            burst = ui.Box("burst", holder, -30, 500, 10, 10).AddComponent<ParticleBurst>();
        });
        burst.Play();
        ui.Host.Frame(10);

        Assert.Contains(ui.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Circle && c.A.X + c.Radius > 0);
    }

    [Fact]
    public void Text_running_past_its_rectangle_is_drawn_though_the_rectangle_lies_off_the_screen()
    {
        var ui = new UiScene();
        TextLabel label = null!;
        ui.Build(() =>
        {
            var holder = ui.Box("holder", ui.Canvas, 0, 0, 10, 10);
            // A short rectangle just above the top edge; its wrapped lines run down into view.
            label = UiScene.Label(ui.Box("label", holder, 0, -30, 300, 10), "jeden dwa trzy cztery pięć sześć siedem osiem");
        });
        ui.Host.Frame();
        Assert.True(ui.DrawList.GlyphCount > 0, "overflowing lines drawn");

        // Once it fits, the text stays inside its rectangle, which is off the screen: nothing to draw.
        label.Text = "raz";
        label.Wrap = false;
        label.Transform.SizeDelta = new Vector2(300, 60);
        label.Transform.AnchoredPosition = new Vector2(0, 80);
        ui.Host.Frame();
        Assert.Equal(0, ui.DrawList.GlyphCount);
    }
}
