using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

/// <summary>The side menu's destinations and desktop habits on the real scene.</summary>
[Collection(ScreensCollection.Name)]
public sealed class SideMenuTests
{
    private static MenuTab Tab(AppHost app) => app.Scene.FindComponent<MenuTab>()!;
    private static SceneObject MenuPanel(AppHost app) => app.Object("MenuPanel");

    /// <summary>Opens the menu with the main screen's menu button and lets it slide in.</summary>
    private static void OpenMenu(AppHost app)
    {
        app.Host.Tap(app.CenterOf("MenuButton"));
        app.Host.RunFor(1);
        Assert.Equal(0, Tab(app).GetCurrentTab());
    }

    [Fact]
    public void About_closes_the_menu_and_opens_in_the_same_press_and_closing_it_brings_the_menu_window_back()
    {
        using var app = new AppHost().Started();
        var about = AppViewHelper.Instance!.AboutView!;
        var window = AppViewHelper.Instance.MenuWindow!;
        OpenMenu(app);

        app.Host.Tap(app.CenterOf("AboutItem"));
        Assert.Equal(1, Tab(app).GetCurrentTab());
        Assert.True(about.SceneObject.ActiveSelf);
        Assert.Same(window, about.Caller);

        // Fully shown, it hides the menu window; the main screen stays active beneath.
        app.Host.RunFor(1);
        Assert.False(MenuPanel(app).ActiveSelf);
        Assert.True(app.Main.SceneObject.ActiveSelf);

        app.Host.PressBack();
        app.Host.RunFor(1);
        Assert.False(about.SceneObject.ActiveSelf);
        Assert.True(MenuPanel(app).ActiveSelf);
        Assert.Equal(1, Tab(app).GetCurrentTab());
        Assert.True(app.Main.IsShowingInFront);
        // The menu window, active again, points the click effect at the menu's canvas.
        Assert.Same(app.Object("MenuCanvas").GetComponent<PointerHitTester>(), ClickEffect.Raycaster);
        // The back key closed the about screen only: the application was not sent away.
        Assert.Equal(0, app.Host.Services.SentToBackground);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void Favourites_open_over_the_main_screen_with_the_menu_window_as_caller()
    {
        using var app = new AppHost().Started();
        var favourites = AppViewHelper.Instance!.FavouriteView!;
        OpenMenu(app);

        app.Host.Tap(app.CenterOf("FavouritesItem"));
        Assert.Equal(1, Tab(app).GetCurrentTab());
        Assert.True(favourites.SceneObject.ActiveSelf);
        Assert.Same(AppViewHelper.Instance.MenuWindow, favourites.Caller);
        app.Host.RunFor(1);
        Assert.False(MenuPanel(app).ActiveSelf);
        Assert.True(app.Main.SceneObject.ActiveSelf);

        app.Host.PressBack();
        app.Host.RunFor(1);
        Assert.False(favourites.SceneObject.ActiveSelf);
        Assert.True(MenuPanel(app).ActiveSelf);
        Assert.True(app.Main.IsShowingInFront);
        Assert.Equal(0, app.Host.Services.SentToBackground);
    }

    [Fact]
    public void Specialities_open_for_the_main_screen_which_they_hide_and_hand_back_to()
    {
        using var app = new AppHost().Started();
        var specialities = AppViewHelper.Instance!.SpecialitiesMenuView!;
        app.Search("Ustawa");
        Assert.NotEmpty(app.Rows());
        OpenMenu(app);

        app.Host.Tap(app.CenterOf("SpecialitiesItem"));
        Assert.Equal(1, Tab(app).GetCurrentTab());
        Assert.True(specialities.SceneObject.ActiveSelf);
        Assert.Same(app.Main, specialities.Caller);
        app.Host.RunFor(1);
        Assert.False(app.Main.SceneObject.ActiveSelf);
        Assert.True(MenuPanel(app).ActiveSelf);

        // Closing runs the main screen's back handling, which clears the search.
        app.Host.PressBack();
        app.Host.RunFor(1);
        Assert.True(app.Main.IsShowingInFront);
        Assert.Empty(app.Rows());
        Assert.Equal("", app.Main.searchInput!.Text);
    }

    [Fact]
    public void The_minimise_button_asks_the_window_to_minimise_and_changes_nothing_else()
    {
        using var app = new AppHost().Started();
        app.Search("Ustawa");
        var rows = app.Rows();
        OpenMenu(app);

        app.Host.Tap(app.CenterOf("CloseAppItem"));
        app.Host.RunFor(1);
        Assert.Equal(1, app.Host.Services.SentToBackground);
        Assert.Equal(0, Tab(app).GetCurrentTab());
        Assert.True(app.Main.SceneObject.ActiveSelf);
        Assert.Equal("Ustawa", app.Main.searchInput!.Text);
        Assert.Equal(rows, app.Rows());
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("back key")]
    [InlineData("backdrop")]
    public void The_open_menu_closes_by_its_close_button_the_back_key_or_a_click_on_the_backdrop(string how)
    {
        using var app = new AppHost().Started();
        app.Search("Ustawa");
        OpenMenu(app);

        switch (how)
        {
            case "close button": app.Host.Tap(app.CenterOf("CloseButton")); break;
            case "back key": app.Host.PressBack(); break;
            case "backdrop": app.Host.Tap(new Vector2(1000, 960)); break;
        }
        app.Host.RunFor(1);

        Assert.Equal(1, Tab(app).GetCurrentTab());
        // Nothing reached the main screen beneath: not sent away, the search kept.
        Assert.Equal(0, app.Host.Services.SentToBackground);
        Assert.True(app.Main.IsShowingInFront);
        Assert.Equal("Ustawa", app.Main.searchInput!.Text);
        Assert.NotEmpty(app.Rows());

        // Once the menu is closed the back key is the main screen's again.
        app.Host.PressFullBack();
        Assert.Equal(1, app.Host.Services.SentToBackground);
    }

    [Fact]
    public void The_back_key_closes_a_menu_dragged_open_from_over_the_search_box_which_then_had_the_keyboard()
    {
        using var app = new AppHost().Started();
        var box = app.Object("SearchBox").Transform.WorldRect;
        Assert.True(box.XMin < 54, "the search box reaches into the menu's edge strip");
        var from = new Vector2(box.XMin + 4, box.Center.Y);
        app.Host.Drag(from, new Vector2(950, from.Y), steps: 12);
        app.Host.RunFor(1);
        Assert.Equal(0, Tab(app).GetCurrentTab());

        app.Host.PressBack();
        app.Host.RunFor(1);
        Assert.Equal(1, Tab(app).GetCurrentTab());
        Assert.Equal(0, app.Host.Services.SentToBackground);
        Assert.False(app.Main.searchInput!.IsEditing);
    }
}
