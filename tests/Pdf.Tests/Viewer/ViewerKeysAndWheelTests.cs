using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf.Tests.Viewer;

/// <summary>A desktop reader's habits: the wheel glides, Ctrl+plus/minus/0 zoom, Ctrl+G or the page badge goes to a page.</summary>
public class ViewerKeysAndWheelTests
{
    [Fact]
    public void A_wheel_notch_glides_over_a_few_frames_to_exactly_one_step_and_a_press_stops_it()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Long);
        var pointer = new Vector2(540, 900);

        s.Host.Wheel(pointer, -1);
        s.Host.Frame();
        float early = s.Viewer.ScrollPosition.Y;
        Assert.InRange(early, 1, 119);
        s.Host.RunFor(0.5);
        Assert.Equal(120, s.Viewer.ScrollPosition.Y, 2);
        Assert.False(s.Viewer.HasWorkInFlight && s.Viewer.RendersInFlight == 0);

        // Notches in quick succession add up; a press stops the glide where it is.
        s.Host.Wheel(pointer, -3);
        s.Host.Frame();
        s.Host.PointerDown(pointer);
        float stopped = s.Viewer.ScrollPosition.Y;
        s.Host.RunFor(0.5);
        Assert.InRange(stopped, 121, 479);
        Assert.Equal(stopped, s.Viewer.ScrollPosition.Y, 2);
        s.Host.PointerUp(pointer);

        // Against the top the glide ends at once.
        s.Host.PressKey(Key.Home);
        s.Host.Wheel(pointer, 2);
        s.Host.RunFor(0.3);
        Assert.Equal(0, s.Viewer.ScrollPosition.Y);
    }

    [Fact]
    public void Ctrl_plus_minus_zoom_and_Ctrl_0_comes_back_to_the_pages_width()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Long);
        float fit = s.Viewer.Zoom;
        Assert.Equal(fit, s.Viewer.FitWidthZoom, 3);

        s.Host.PressKey(Key.Plus, control: true);
        s.Host.PressKey(Key.Plus, control: true);
        s.Host.RunFor(0.3);
        Assert.Equal(fit * 1.25f * 1.25f, s.Viewer.Zoom, 3);
        s.Host.PressKey(Key.Minus, control: true);
        s.Host.RunFor(0.3);
        Assert.Equal(fit * 1.25f, s.Viewer.Zoom, 3);

        s.Host.PressKey(Key.Zero, control: true);
        s.Host.RunFor(0.3);
        Assert.Equal(fit, s.Viewer.Zoom, 3);
    }

    [Theory]
    [InlineData("17", 16)]
    [InlineData("999", 59)]   // past the end: the last page
    [InlineData("0", 0)]
    public void Ctrl_G_opens_the_page_box_and_Enter_goes_to_the_typed_page(string typed, int page)
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Long);
        s.Viewer.GoToPage(5);
        s.Host.Frame();

        s.Host.PressKey(Key.G, control: true);
        Assert.True(s.Viewer.IsEnteringPage);
        // The current number is selected, so typing replaces it.
        s.Host.Type(typed, Key.Enter);
        s.Host.Frame();
        Assert.False(s.Viewer.IsEnteringPage);
        Assert.Equal(page, s.Viewer.CurrentPage);
    }

    [Fact]
    public void A_click_on_the_page_badge_opens_the_box_and_Escape_leaves_the_view_where_it_was()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Long);
        s.Viewer.GoToPage(5);
        s.Host.Frame();
        float scroll = s.Viewer.ScrollPosition.Y;

        s.Host.Tap(s.Viewer.SceneObject.Find("PageBadge")!.Transform.WorldRect.Center);
        Assert.True(s.Viewer.IsEnteringPage);
        s.Host.Type("30", Key.Escape);
        s.Host.Frame();
        Assert.False(s.Viewer.IsEnteringPage);
        Assert.Equal(scroll, s.Viewer.ScrollPosition.Y);
        // A text that is no number goes nowhere either.
        s.Viewer.BeginPageEntry();
        s.Host.Type("abc", Key.Enter);
        s.Host.Frame();
        Assert.Equal(scroll, s.Viewer.ScrollPosition.Y);
    }
}

/// <summary>The page badge: in a corner clear of a page's printed number, shown while the view moves, faded out at rest.</summary>
public class PageBadgeTests
{
    private static (GroupAlpha Fade, Rect Rect) Badge(ViewerScene s)
    {
        var badge = s.Viewer.SceneObject.Find("PageBadge")!;
        return (badge.GetComponent<GroupAlpha>()!, badge.Transform.WorldRect);
    }

    [Theory]
    // seconds after the view last moved, how visible the badge is
    [InlineData(0, 1f)]
    [InlineData(PageBadge.HoldSeconds, 1f)]
    [InlineData(PageBadge.HoldSeconds + PageBadge.FadeSeconds / 2, 0.5f)]
    [InlineData(PageBadge.HoldSeconds + PageBadge.FadeSeconds, 0f)]
    [InlineData(60, 0f)]
    public void The_badge_holds_after_the_view_stops_then_fades_out(double since, float visibility) =>
        Assert.Equal(visibility, PageBadge.Visibility(since), 3);

    [Fact]
    public void The_badge_sits_in_the_bottom_right_corner_shows_while_scrolling_and_fades_out_at_rest_letting_clicks_through()
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Long);
        var view = s.Viewer.SceneObject.Find("PageArea")!.Transform.WorldRect;
        var (fade, rect) = Badge(s);
        // Clear of the foot's middle, where a page prints its number.
        Assert.True(rect.XMin > view.Center.X, $"the badge ({rect}) reaches the middle of the view ({view})");
        Assert.True(rect.XMax < view.XMax && rect.YMin > view.YMin);

        s.Host.RunFor(PageBadge.HoldSeconds + PageBadge.FadeSeconds + 0.1);
        Assert.Equal(0, fade.Alpha);
        Assert.False(fade.BlocksHits);
        Assert.True(s.Scene.IsAtRest);

        s.Host.Wheel(view.Center, -2);
        s.Host.Frame();
        Assert.Equal(1, fade.Alpha);
        Assert.True(fade.BlocksHits);
        s.Host.RunFor(0.5);
        Assert.Equal(1, fade.Alpha);

        // Ctrl+G on a faded badge brings it back as the page box.
        s.Host.RunFor(PageBadge.HoldSeconds + PageBadge.FadeSeconds + 0.1);
        s.Viewer.BeginPageEntry();
        s.Host.Frame();
        Assert.True(s.Viewer.IsEnteringPage);
        Assert.Equal(1, fade.Alpha);
    }
}
