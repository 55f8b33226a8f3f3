using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

/// <summary>
/// The real screens come to rest once they are still, so the window can stop drawing, and a rest
/// never hides a change: each check compares the frame at rest with one drawn from scratch and with
/// the frames that would follow if nobody did anything (<see cref="HeadlessHost.SettleAndCheckRest"/>).
/// </summary>
[Collection(ScreensCollection.Name)]
public sealed class RestTests
{
    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;

    private static float BackdropAlpha(AppHost app) => app.Object("Backdrop").GetComponent<Image>()!.Alpha;

    [Fact]
    public void The_main_screen_rests_after_start_up_a_search_and_the_side_menu_opening_and_closing()
    {
        using var app = new AppHost().Started();
        // The search box has the keyboard from the start; its caret blinks a while, then stays and the screen rests.
        Assert.True(app.Main.searchInput!.IsEditing);
        app.Host.RunFor(InputField.BlinkTimeout);
        app.Host.SettleAndCheckRest("start-up");
        Assert.Null(app.Scene.NextWakeTime);
        Assert.True(app.Main.searchInput.CaretVisible);

        app.Search("prawo");
        Assert.NotEmpty(app.Rows());
        app.Host.SettleAndCheckRest("a search");

        var tab = app.Scene.FindComponent<MenuTab>()!;
        app.Host.Drag(new Vector2(20, 900), new Vector2(900, 900), steps: 12);
        app.Host.SettleAndCheckRest("the menu dragged open");
        Assert.Equal(0, tab.GetCurrentTab());

        // The panel is off the screen well before its easing ends, and the backdrop fades only then.
        app.Host.Drag(new Vector2(700, 900), new Vector2(300, 900), steps: 8);
        app.Host.SettleAndCheckRest("the menu dragged closed");
        Assert.Equal(1, tab.GetCurrentTab());
        Assert.True(app.Object("MenuPanel").Transform.WorldRect.XMax < 1);
        Assert.Equal(0, BackdropAlpha(app));
    }

    [Fact]
    public void A_word_typed_over_the_selected_text_of_the_search_box_shows_at_rest()
    {
        using var app = new AppHost().Started();
        var field = app.Main.searchInput!;
        app.Host.Tap(app.CenterOf("SearchBox"));
        app.Host.Type("prawo");
        app.Host.SettleAndCheckRest("a word typed");
        app.Host.PressKey(Key.A, control: true);
        app.Host.SettleAndCheckRest("Ctrl+A");
        Assert.Equal("prawo", field.SelectedText);

        app.Host.Type("budowlane");
        app.Host.SettleAndCheckRest("a word typed over the selection");
        Assert.Equal(("budowlane", "budowlane", false), (field.Text, field.TextLabel!.Text, field.HasSelection));
    }

    [Theory]
    [InlineData("quick")]   // press and release in one frame
    [InlineData("short")]   // the next frame
    [InlineData("held")]    // held 100 ms, as a normal click is
    public void A_bookmark_arrow_at_the_left_edge_opens_its_chapter_on_any_click_and_the_side_menu_stays_shut(string click)
    {
        using var app = new AppHost().Started();
        app.Host.Tap(app.CenterOf("NumberToggle"));
        app.Search("112.");
        app.Host.Tap(app.Object("Results").Find("Content")!.Children.First(c => c.ActiveSelf).Transform.WorldRect.Center);
        var viewer = Reader.documentViewer!;
        app.Host.WaitUntil(() => viewer.Document != null && !viewer.IsLoading, "the act loads");
        app.Host.RunFor(0.9);
        // The reader remembers whether the pane was open.
        if (!viewer.ShowBookmarks) app.Host.Tap(Reader.bookmarksViewButton!.Transform.WorldRect.Center);
        app.Host.WaitUntil(() => viewer.IsSidePanelShown, $"the bookmarks pane ({viewer.ShowBookmarks}, {Reader.leftPanelSwitch!.IsTreeShown})");
        app.Host.SettleAndCheckRest("the bookmarks pane shown");

        var list = viewer.LeftPanel.Find("List")!;
        var node = list.Find("Entries")!.Children.First(n => n.Find("Arrow") != null);
        var arrow = node.Find("Arrow")!.Transform.WorldRect;
        Assert.True(arrow.Center.X <= 0.05f * app.Scene.ScreenSize.X, "the arrow lies in the side menu's edge strip");
        if (click == "quick") app.Host.QuickTap(arrow.Center);
        else
        {
            app.Host.PointerDown(arrow.Center);
            if (click == "held") app.Host.RunFor(0.1);
            app.Host.PointerUp(arrow.Center);
        }
        app.Host.SettleAndCheckRest($"a {click} click on the arrow");

        // The chapter's entries show under it, in view, with no scrolling.
        var children = node.Find("Children");
        Assert.True(children is { ActiveInHierarchy: true } && children.ChildCount > 0, "the chapter did not open");
        var view = list.Transform.WorldRect;
        var first = children!.GetChild(0).Transform.WorldRect;
        Assert.True(first.YMin >= view.YMin && first.YMax <= view.YMax, $"the first entry {first} is not in view {view}");
        Assert.Equal(1, app.Scene.FindComponent<MenuTab>()!.GetCurrentTab());
        Assert.Equal(0, BackdropAlpha(app));
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_quick_tap_in_the_left_edge_strip_leaves_no_menu_drag_behind()
    {
        using var app = new AppHost().Started();
        app.Host.QuickTap(new Vector2(20, 900));
        app.Host.SettleAndCheckRest("a quick tap at the edge");
        var tab = app.Scene.FindComponent<MenuTab>()!;
        Assert.False(tab.IsOpen);
        Assert.Equal(0, BackdropAlpha(app));
    }

    [Theory]
    [InlineData("SpecialitiesItem")]
    [InlineData("FavouritesItem")]
    [InlineData("FullTextItem")]
    [InlineData("AboutItem")]
    public void Each_screen_of_the_side_menu_rests_showing_everything_and_so_does_the_main_screen_after_it(string item)
    {
        using var app = new AppHost().Started();
        app.Host.Tap(app.CenterOf("MenuButton"));
        app.Host.SettleAndCheckRest("the menu opened by its button");
        app.Host.Tap(app.CenterOf(item));
        app.Host.SettleAndCheckRest($"{item} tapped");
        app.Host.PressBack();
        app.Host.SettleAndCheckRest($"back from {item}");
        Assert.Empty(app.Host.Exceptions);
    }
}
