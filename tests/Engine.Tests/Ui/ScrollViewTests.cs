using System.Numerics;
using BuildingActs.Engine;

namespace Engine.Tests.Ui;

public class ScrollViewTests
{
    private static readonly Color RowColor = new(0.9f, 0.9f, 0.8f);

    /// <summary>A 600 x 800 viewport at (100, 100) over 20 rows of 100 units stacked by a group and fitted.</summary>
    private sealed class Fixture
    {
        public readonly UiScene Ui = new();
        public ScrollView Scroll = null!;
        public RectTransform Viewport = null!;
        public RectTransform Content = null!;
        public readonly List<SceneObject> Rows = new();
        public readonly List<Vector2> Values = new();

        public Fixture()
        {
            Ui.Build(() =>
            {
                var viewport = Ui.Box("viewport", Ui.Canvas, 100, 100, 600, 800);
                UiScene.Paint(viewport, Color.White);
                viewport.AddComponent<ClipRect>();
                var content = Ui.Box("content", viewport, 0, 0, 600, 0);
                content.AddComponent<VerticalLayoutGroup>();
                content.AddComponent<SizeFitter>();
                for (int i = 0; i < 20; i++)
                {
                    var row = Ui.Scene.CreateObject("row" + i, content);
                    row.AddComponent<LayoutElement>().PreferredHeight = 100;
                    UiScene.Paint(row, RowColor);
                    Rows.Add(row);
                }
                Scroll = viewport.AddComponent<ScrollView>();
                Scroll.Content = content.Transform;
                Viewport = viewport.Transform;
                Content = content.Transform;
            });
            Scroll.ValueChanged.AddListener(Values.Add);
        }

        public Vector2 Centre => Viewport.WorldRect.Center;
        public float ContentY => Content.AnchoredPosition.Y;
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_and_reports_the_change_in_the_same_frame()
    {
        var f = new Fixture();
        var host = f.Ui.Host;
        Assert.Equal(2000, f.Content.Height, 3);
        Assert.Equal(1, f.Scroll.VerticalNormalizedPosition, 4);

        host.PointerDown(f.Centre);
        host.PointerMove(f.Centre + new Vector2(0, 20));   // past the threshold: the drag begins here
        for (int step = 2; step <= 6; step++)
        {
            float before = f.ContentY;
            int reported = f.Values.Count;
            host.PointerMove(f.Centre + new Vector2(0, 20 * step));
            Assert.Equal(before + 20, f.ContentY, 3);
            Assert.Equal(reported + 1, f.Values.Count);
            Assert.Equal(f.Scroll.VerticalNormalizedPosition, f.Values[^1].Y, 4);
        }
        Assert.True(f.Scroll.VerticalNormalizedPosition < 1);
    }

    [Fact]
    public void A_fling_carries_on_after_release_slows_down_and_stops()
    {
        var f = new Fixture();
        var host = f.Ui.Host;
        host.Drag(f.Centre - new Vector2(0, 100), f.Centre + new Vector2(0, 50), steps: 6);
        float released = f.ContentY;
        host.Frame();
        float first = f.ContentY - released;
        host.Frame(10);
        float later = f.ContentY;
        host.Frame();
        Assert.True(first > 0, "the content keeps moving after release");
        Assert.True(f.ContentY - later < first, "and slows down");

        host.RunUntil(() => f.Scroll.Velocity == Vector2.Zero, what: "inertia to stop");
        float rest = f.ContentY;
        host.Frame(30);
        Assert.Equal(rest, f.ContentY);
        Assert.InRange(f.Scroll.VerticalNormalizedPosition, 0, 1);
    }

    [Fact]
    public void Holding_still_before_release_leaves_no_inertia()
    {
        var f = new Fixture();
        var host = f.Ui.Host;
        host.Drag(f.Centre - new Vector2(0, 200), f.Centre + new Vector2(0, 100), steps: 6, release: false);
        host.Frame(30);
        float held = f.ContentY;
        host.PointerUp(f.Centre + new Vector2(0, 100));
        host.Frame(30);
        Assert.Equal(held, f.ContentY, 3);
    }

    [Fact]
    public void Pulled_past_the_top_it_stretches_less_than_the_pointer_and_springs_back_to_the_top()
    {
        var f = new Fixture();
        var host = f.Ui.Host;
        host.Drag(f.Centre, f.Centre - new Vector2(0, 300), release: false);
        Assert.True(f.Scroll.VerticalNormalizedPosition > 1);
        Assert.InRange(f.ContentY, -300 + 1, -1);   // moved down, but by less than the pointer

        host.PointerUp(f.Centre - new Vector2(0, 300));
        host.RunFor(1);
        Assert.Equal(1, f.Scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(1, f.Values[^1].Y, 3);
    }

    [Fact]
    public void The_wheel_glides_about_a_row_a_notch_and_stops_at_the_edges()
    {
        var f = new Fixture();
        var host = f.Ui.Host;
        host.Wheel(f.Centre, -2);   // towards the user: further down the list
        // A glide, not a jump: part of the way in the first frame, all of it a moment later.
        Assert.InRange(f.ContentY, 1, 199);
        Assert.True(f.Scroll.IsGliding);
        host.RunUntil(() => !f.Scroll.IsGliding, maxFrames: 60, what: "the glide to land");
        Assert.Equal(200, f.ContentY, 3);   // two rows of 100

        // Notches that come during a glide add to where it is going.
        host.Wheel(f.Centre, -1);
        host.Wheel(f.Centre, -1);
        host.RunUntil(() => !f.Scroll.IsGliding, maxFrames: 60, what: "the glide to land");
        Assert.Equal(400, f.ContentY, 3);

        host.Wheel(f.Centre, 50);
        host.RunFor(0.5);
        Assert.Equal(1, f.Scroll.VerticalNormalizedPosition, 4);
        host.Wheel(f.Centre, -100);
        host.RunFor(0.5);
        Assert.Equal(0, f.Scroll.VerticalNormalizedPosition, 4);
        host.Frame(30);
        Assert.Equal(0, f.Scroll.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void The_normalised_position_shows_the_top_at_1_and_the_bottom_at_0_and_only_rows_in_view_are_drawn()
    {
        var f = new Fixture();
        var view = f.Viewport.WorldRect;

        f.Scroll.VerticalNormalizedPosition = 1;
        f.Ui.Host.Frame();
        Assert.Equal(view.YMax, f.Rows[0].Transform.WorldRect.YMax, 3);
        var drawn = f.Ui.RectsOf(RowColor);
        Assert.Equal(8, drawn.Count);
        Assert.All(drawn, r => Assert.True(r.Overlaps(view)));

        f.Scroll.VerticalNormalizedPosition = 0;
        f.Ui.Host.Frame();
        Assert.Equal(view.YMin, f.Rows[^1].Transform.WorldRect.YMin, 3);
        Assert.Equal(8, f.Ui.RectsOf(RowColor).Count);

        // Half a row off: the part-shown rows at both ends are drawn, inside the viewport's clip.
        f.Scroll.VerticalNormalizedPosition = 650 / 1200f;
        f.Ui.Host.Frame();
        Assert.Equal(9, f.Ui.RectsOf(RowColor).Count);
        var clip = f.Ui.DrawList.Commands.ToArray().First(c => c.Kind == DrawKind.PushClip);
        Assert.Equal(view, clip.Rect);
    }

    [Fact]
    public void Rows_a_listener_adds_on_value_changed_are_laid_out_in_the_frame_that_draws_them()
    {
        var f = new Fixture();
        var ui = f.Ui;
        int pages = 0;
        // A next page of ten rows loads once the view passes the middle of the list, as a search list does.
        f.Scroll.ValueChanged.AddListener(v =>
        {
            if (v.Y > 0.6f || pages == 3) return;
            pages++;
            for (int i = 0; i < 10; i++)
            {
                var row = ui.Scene.CreateObject("page" + pages + "row" + i, f.Content.SceneObject);
                row.AddComponent<LayoutElement>().PreferredHeight = 100;
                UiScene.Paint(row, RowColor);
                f.Rows.Add(row);
            }
        });

        for (int frame = 0; frame < 60 && f.Scroll.VerticalNormalizedPosition > 0; frame++)
        {
            ui.Host.Wheel(f.Centre, -1);
            // Unplaced, a new row would sit at the middle of the content with its own 100-unit width.
            float top = f.Content.WorldRect.YMax;
            var drawn = ui.RectsOf(RowColor);
            Assert.NotEmpty(drawn);
            foreach (var r in drawn)
            {
                Assert.Equal(600, r.Width, 3);
                float slot = (top - r.YMax) / 100;
                Assert.Equal(MathF.Round(slot), slot, 3);
            }
            for (int i = 0; i < f.Rows.Count; i++)
                Assert.Equal(top - 100 * i, f.Rows[i].Transform.WorldRect.YMax, 3);
        }

        Assert.Equal(3, pages);
        Assert.Equal(5000, f.Content.Height, 3);
        Assert.Equal(0, f.Scroll.VerticalNormalizedPosition, 4);
    }
}
