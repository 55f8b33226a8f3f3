using BuildingActs.Engine;

namespace Engine.Tests.Ui;

public class LayoutTests
{
    /// <summary>Counts how often layout rebuilds its object.</summary>
    private sealed class RebuildCounter : Component, ILayoutController
    {
        public int Count;
        public void RebuildLayout() => Count++;
    }

    /// <summary>A 500-wide list: padding 10 left, 20 right, 30 top, 40 bottom, spacing 5; rows of 50, 60 and 70.</summary>
    private sealed class Fixture
    {
        public readonly UiScene Ui = new();
        public SceneObject Content = null!;
        public readonly List<SceneObject> Rows = new();
        public RebuildCounter Counter = null!;

        public Fixture()
        {
            Ui.Build(() =>
            {
                Content = Ui.Box("content", Ui.Canvas, 100, 100, 500, 0);
                var group = Content.AddComponent<VerticalLayoutGroup>();
                group.SetPadding(10, 20, 30, 40);
                group.Spacing = 5;
                Content.AddComponent<SizeFitter>();
                Counter = Content.AddComponent<RebuildCounter>();
                foreach (var h in new[] { 50f, 60f, 70f }) AddRow(h);
            });
        }

        public SceneObject AddRow(float height)
        {
            var row = Ui.Scene.CreateObject("row" + Rows.Count, Content);
            row.AddComponent<LayoutElement>().PreferredHeight = height;
            Rows.Add(row);
            return row;
        }

        /// <summary>A row's rectangle in canvas units from the content's top-left corner, y down.</summary>
        public (float x, float y, float w, float h) Place(SceneObject row)
        {
            var r = row.Transform.WorldRect;
            var c = Content.Transform.WorldRect;
            return (r.X - c.X, c.YMax - r.YMax, r.Width, r.Height);
        }
    }

    [Fact]
    public void A_vertical_group_stacks_its_rows_inside_the_padding_and_the_fitter_grows_the_content_to_them()
    {
        var f = new Fixture();
        Assert.Equal((10f, 30f, 470f, 50f), f.Place(f.Rows[0]));
        Assert.Equal((10f, 85f, 470f, 60f), f.Place(f.Rows[1]));
        Assert.Equal((10f, 150f, 470f, 70f), f.Place(f.Rows[2]));
        Assert.Equal(30 + 50 + 5 + 60 + 5 + 70 + 40, f.Content.Transform.Height);

        f.AddRow(100);
        f.Ui.Host.Frame();
        Assert.Equal((10f, 225f, 470f, 100f), f.Place(f.Rows[3]));
        Assert.Equal(260 + 5 + 100, f.Content.Transform.Height);
    }

    [Fact]
    public void Hiding_a_row_closes_the_gap_and_showing_it_opens_it_again()
    {
        var f = new Fixture();
        f.Rows[1].SetActive(false);
        f.Ui.Host.Frame();
        Assert.Equal((10f, 85f, 470f, 70f), f.Place(f.Rows[2]));
        Assert.Equal(30 + 50 + 5 + 70 + 40, f.Content.Transform.Height);

        f.Rows[1].SetActive(true);
        f.Ui.Host.Frame();
        Assert.Equal((10f, 150f, 470f, 70f), f.Place(f.Rows[2]));
        Assert.Equal(260, f.Content.Transform.Height);
    }

    [Fact]
    public void Layout_is_rebuilt_only_in_frames_where_something_changed()
    {
        var f = new Fixture();
        f.Ui.Host.Frame(2);
        int settled = f.Counter.Count;

        // Moving the content (as scrolling does) and re-setting equal values change nothing.
        f.Content.Transform.AnchoredPosition += new System.Numerics.Vector2(0, 40);
        f.Rows[0].GetComponent<LayoutElement>()!.PreferredHeight = 50;
        f.Ui.Host.Frame(10);
        Assert.Equal(settled, f.Counter.Count);
        Assert.Equal(0, f.Ui.Scene.LayoutQueue.Count);

        f.Rows[0].GetComponent<LayoutElement>()!.PreferredHeight = 80;
        f.Ui.Host.Frame();
        Assert.True(f.Counter.Count > settled);
        Assert.Equal(260 + 30, f.Content.Transform.Height);
        int after = f.Counter.Count;
        f.Ui.Host.Frame(10);
        Assert.Equal(after, f.Counter.Count);
    }
}
