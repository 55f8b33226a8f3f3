using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

/// <summary>Opening, showing, hiding and closing screens, and the paged list, on two test screens.</summary>
[Collection(ScreensCollection.Name)]
public sealed class ScreenProtocolTests
{
    private static bool Active(Component c) => c.SceneObject.ActiveSelf;

    [Fact]
    public void An_animated_show_cannot_be_hidden_up_to_and_including_eight_tenths_of_a_second_after_it()
    {
        using var s = new ProtocolScene();
        int closes = 0;
        s.B.Open(null, () => closes++, []);
        var popup = s.B.Popup;

        s.Advance(0.5);
        popup.Hide();
        Assert.False(popup.IsAnimating);
        Assert.Equal(0, closes);
        s.Advance(0.3);
        Assert.False(popup.CanClose);
        popup.Hide();
        Assert.Equal(0, closes);

        s.Advance(0.01);
        Assert.True(popup.CanClose);
        popup.Hide();
        Assert.True(popup.IsAnimating);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void Opening_B_hides_A_when_the_slide_in_ends_and_closing_B_brings_A_back_as_the_slide_out_starts()
    {
        using var s = new ProtocolScene().WithAOpen();
        int closes = 0;
        s.B.Open(s.A, () => { closes++; s.A.OnBack(); }, []);
        Assert.True(Active(s.B));
        Assert.Same(s.A, s.B.Caller);

        s.Advance(0.3);
        Assert.True(Active(s.A));
        s.Advance(0.06);
        Assert.False(Active(s.A));
        Assert.False(s.B.Popup.IsAnimating);

        s.Advance(1);
        s.Host.PressBack();
        // The close has run: A is back, the close action ran once, B forgot its caller; B still slides.
        Assert.True(Active(s.A));
        Assert.Equal(1, closes);
        Assert.Null(s.B.Caller);
        Assert.Null(s.B.Popup.OnClose);
        Assert.True(Active(s.B));
        Assert.True(s.B.Popup.IsAnimating);

        s.Advance(0.3);
        Assert.True(Active(s.B));
        s.Advance(0.06);
        Assert.False(Active(s.B));
        Assert.False(s.B.Popup.IsAnimating);
        Assert.Equal(1, closes);
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void A_slide_changes_only_x_from_beyond_the_right_edge_keeping_y_and_putting_z_at_zero()
    {
        using var s = new ProtocolScene(new Vector2(720, 1280));
        var panel = s.B.Popup.SceneObject.Find("Panel")!.Transform;
        panel.Position = new Vector3(100, 500, 7);

        s.B.Popup.Show();
        Assert.Equal(new Vector3(1.5f * s.W, 500, 0), panel.Position);
        s.Advance(0.1);
        double t = 0.1 / 0.35, quadOut = 1 - (1 - t) * (1 - t);
        AssertAt(panel, 1.5 * s.W - s.W * quadOut, 500);
        s.Advance(0.3);
        AssertAt(panel, 0.5 * s.W, 500);

        s.Advance(1);
        s.B.Popup.Hide();
        s.Advance(0.2);
        t = 0.2 / 0.35;
        double cubicOut = 1 - Math.Pow(1 - t, 3);
        AssertAt(panel, 0.5 * s.W + s.W * cubicOut, 500);
        s.Advance(0.2);
        AssertAt(panel, 1.5 * s.W, 500);
    }

    private static void AssertAt(RectTransform panel, double x, float y)
    {
        var p = panel.Position;
        Assert.Equal(x, p.X, 0.01);
        Assert.Equal(y, p.Y, 0.001);
        Assert.Equal(0, p.Z);
    }

    [Fact]
    public void Show_during_the_slide_out_is_ignored_and_its_completion_never_runs()
    {
        using var s = new ProtocolScene();
        var popup = s.B.Popup;
        popup.Show();
        s.Advance(1);
        popup.Hide();
        s.Advance(0.1);
        bool completed = false;
        popup.Show(() => completed = true);
        s.Advance(0.5);
        Assert.False(Active(popup));
        Assert.False(completed);
        Assert.Equal(1.5f * s.W, popup.SceneObject.Find("Panel")!.Transform.Position.X, 0.01);
    }

    [Fact]
    public void Show_with_hide_caller_while_the_popup_animates_neither_keeps_the_screen_nor_hides_the_caller()
    {
        using var s = new ProtocolScene().WithAOpen();
        s.OpenBFromA();
        s.Advance(1);
        s.Host.PressBack();
        Assert.True(s.B.Popup.IsAnimating);

        s.OpenBFromA();
        s.Advance(0.5);
        Assert.False(Active(s.B));
        Assert.True(Active(s.A));
    }

    [Fact]
    public void Without_animation_show_completes_in_the_call_and_hide_deactivates_before_its_close_action()
    {
        using var s = new ProtocolScene().WithAOpen();
        s.B.Popup.Animate = false;
        s.OpenBFromA();
        // The caller goes at once, in the call that showed B.
        Assert.True(Active(s.B));
        Assert.False(Active(s.A));

        var popup = s.A.Popup;
        popup.Animate = false;
        bool? activeWhenCompleted = null;
        popup.Show(() => activeWhenCompleted = Active(popup));
        Assert.True(activeWhenCompleted);

        bool? activeWhenClosed = null;
        popup.OnClose = () => activeWhenClosed = Active(popup);
        popup.Hide();
        Assert.False(activeWhenClosed);
    }

    [Fact]
    public void The_back_key_that_closes_B_does_not_close_A_in_that_frame_nor_for_the_next_eight_tenths_of_a_second()
    {
        using var s = new ProtocolScene().WithAOpen();
        s.OpenBFromA();
        s.Advance(1);

        // B's per-frame step runs before A's, so A sees this very key press once B has brought it back.
        s.Host.PressBack();
        float closed = s.Host.Now;
        Assert.True(s.B.Popup.IsAnimating);
        Assert.True(Active(s.A));
        Assert.False(s.A.Popup.IsAnimating);

        s.Host.PressBack();
        s.Advance(0.7);
        s.Host.PressBack();
        Assert.True(Active(s.A));
        Assert.False(s.A.Popup.IsAnimating);

        s.Advance(closed + 0.85 - s.Host.Now);
        s.Host.PressBack();
        Assert.True(s.A.Popup.IsAnimating);
        s.Advance(0.4);
        Assert.False(Active(s.A));
        Assert.False(Active(s.B));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_during_the_slide_in_or_the_close_delay_leaves_B_open(bool byCloseButton)
    {
        using var s = new ProtocolScene().WithAOpen();
        var closeButton = s.B.SceneObject.Find("CloseButton")!.Transform.WorldRect.Center;
        void TryClose()
        {
            if (byCloseButton) s.Host.Tap(closeButton);
            else s.Host.PressBack();
        }

        s.OpenBFromA();
        s.Advance(0.1);
        TryClose();
        s.Advance(0.4);
        TryClose();
        Assert.True(Active(s.B));
        Assert.False(s.B.Popup.IsAnimating);
        Assert.Same(s.A, s.B.Caller);
        Assert.False(Active(s.A));

        s.Advance(0.35);
        TryClose();
        Assert.True(s.B.Popup.IsAnimating);
        Assert.True(Active(s.A));
    }

    [Fact]
    public void A_screen_opened_without_caller_or_close_action_closes_without_activating_anything()
    {
        using var s = new ProtocolScene();
        s.B.Open(null, null, []);
        s.Advance(1);
        s.Host.PressBack();
        s.Advance(0.5);
        Assert.False(Active(s.B));
        Assert.False(Active(s.A));
        Assert.Empty(s.Host.Exceptions);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData(" ", true)]
    [InlineData("Brak wyników.", true)]
    public void SetDataText_shows_exactly_a_non_empty_text_and_hides_otherwise(string? text, bool shown)
    {
        using var s = new ProtocolScene();
        s.B.SetDataText("earlier");
        s.B.SetDataText(text);
        Assert.Equal(shown, s.B.NoDataText.SceneObject.ActiveSelf);
        if (shown) Assert.Equal(text, s.B.NoDataText.Text);
    }

    /// <summary>Moves B's list a little; the scroll view reports the move once layout has run.</summary>
    private static void Scroll(ProtocolScene s)
    {
        s.B.Content.AnchoredPosition += new Vector2(0, 40);
        s.Host.Frame();
    }

    [Fact]
    public void A_paged_list_without_an_active_row_never_requests_a_page()
    {
        using var s = new ProtocolScene();
        s.B.MorePages = true;
        s.B.Open(null, null, []);
        s.Advance(1);
        for (int i = 0; i < 5; i++) Scroll(s);
        Assert.Equal(0, s.B.PageRequests);
        Assert.True(s.B.CanLoadMore);

        // The same scrolling with one row in the list asks for the next page.
        s.B.Pool[0].SceneObject.SetActive(true);
        Scroll(s);
        Assert.True(s.B.PageRequests > 0);
        Assert.True(s.B.Page > 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(null)] // a page that leaves the flag as the request left it
    public void Once_a_page_leaves_can_load_more_false_scrolling_requests_nothing_until_the_screen_opens_again(bool? morePages)
    {
        using var s = new ProtocolScene().WithAOpen();
        s.B.RowsOnOpen = 2;
        s.B.MorePages = morePages;
        s.OpenBFromA();
        s.Advance(1);
        Scroll(s);
        Assert.Equal(1, s.B.PageRequests);
        Assert.Equal(2, s.B.Page);
        Assert.False(s.B.CanLoadMore);
        for (int i = 0; i < 5; i++) Scroll(s);
        Assert.Equal(1, s.B.PageRequests);

        s.Host.PressBack();
        s.Advance(0.5);
        Assert.Equal(1, s.B.Page);
        s.Advance(0.5);
        s.OpenBFromA();
        s.Advance(1);
        Scroll(s);
        Assert.Equal(2, s.B.PageRequests);
    }

    [Fact]
    public void Closing_deactivates_every_row_and_opening_again_reuses_them()
    {
        using var s = new ProtocolScene().WithAOpen();
        s.B.RowsOnOpen = 3;
        s.OpenBFromA();
        var rows = s.B.Pool.ToList();
        int children = s.B.Content.SceneObject.ChildCount;
        Assert.Equal(3, rows.Count(r => Active(r)));
        s.Advance(1);

        s.Host.PressBack();
        Assert.All(rows, r => Assert.False(Active(r)));
        s.Advance(1);

        s.OpenBFromA();
        Assert.Equal(rows, s.B.Pool);
        Assert.Equal(children, s.B.Content.SceneObject.ChildCount);
        Assert.Equal(rows.Take(3), s.B.Pool.Where(r => Active(r)));
    }
}
