using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Scenes;

namespace BuildingActs.Tests.Screens;

/// <summary>The keyboard as on any desktop: Tab through every control of the screen in front, Enter and Space, arrows in lists, the focus ring.</summary>
[Collection(ScreensCollection.Name)]
public class KeyboardFocusTests
{
    private static EventSystem Events(AppHost app) => EventSystem.Of(app.Scene)!;

    private static void Key(AppHost app, Key key, bool shift = false)
    {
        app.Host.Input.Enqueue(s => { s.SetKeyDown(key); s.Shift = shift; });
        app.Host.Frame();
    }

    /// <summary>Presses Tab until the control has the keyboard; fails if a whole round goes by without it.</summary>
    private static void TabTo(AppHost app, SceneObject target)
    {
        for (int i = 0; i < 80 && Events(app).Selected != target; i++) Key(app, Engine.Key.Tab);
        Assert.Same(target, Events(app).Selected);
    }

    private static List<SceneObject> ResultRows(AppHost app) =>
        app.Object("Results").Find("Content")!.Children.Where(c => c.ActiveSelf).ToList();

    private static bool Under(SceneObject o, SceneObject root)
    {
        for (var at = o; at != null; at = at.Parent) if (at == root) return true;
        return false;
    }

    /// <summary>What Tab reaches, by name: the head of the main screen, then the rows in view, then the bottom bar.</summary>
    private static string Name(AppHost app, SceneObject o) =>
        o.Parent == app.Object("Results").Find("Content") ? $"row {o.SiblingIndex}" : o.Name;

    private static readonly string[] Head = ["SearchBox", "SearchButton", "TitleToggle", "NumberToggle", "FullTextButton", "MenuButton"];

    [Fact]
    public void Tab_walks_the_main_screen_in_reading_order_and_Shift_Tab_walks_it_back()
    {
        using var app = new AppHost().Started();
        app.Search("WARUNKÓW technicznych");
        app.Host.Frame();
        var rows = ResultRows(app);
        var view = app.Object("Results").GetComponent<ScrollView>()!.Viewport.WorldRect;
        var seen = rows.Where(r => r.Transform.WorldRect.YMin < view.YMax && r.Transform.WorldRect.YMax > view.YMin).ToList();
        Assert.InRange(seen.Count, 3, rows.Count - 1);   // the rows below the view are not visited until scrolled to

        string[] expected = [.. Head, .. seen.Select(r => $"row {r.SiblingIndex}"), "SpecialitiesButton", "FavouritesButton"];
        var walked = new List<string>();
        foreach (var _ in expected)
        {
            Key(app, Engine.Key.Tab);
            walked.Add(Name(app, Events(app).Selected!));
        }
        Assert.Equal(expected, walked);
        Key(app, Engine.Key.Tab);
        Assert.Equal("SearchBox", Name(app, Events(app).Selected!));   // round again
        Assert.True(app.Main.searchInput!.IsEditing);                  // a field reached by Tab takes typing at once

        var back = new List<string>();
        foreach (var _ in expected)
        {
            Key(app, Engine.Key.Tab, shift: true);
            back.Add(Name(app, Events(app).Selected!));
        }
        Assert.Equal(expected.Reverse(), back);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void In_a_wide_window_Tab_walks_the_main_screen_then_the_side_bar()
    {
        using var app = new AppHost(screen: new Vector2(1920, 1080)).Started();
        app.Search("Prawo");
        var order = Events(app).FocusOrder().Select(c => Name(app, c.SceneObject)).ToList();
        // The menu button makes way for the side bar, whose destinations come after the screen's controls.
        Assert.DoesNotContain("MenuButton", order);
        Assert.Equal(["SearchBox", "SearchButton", "TitleToggle", "NumberToggle", "FullTextButton", "row 0"], order.Take(6));
        Assert.Equal(["SidebarSpecialities", "SidebarFavourites", "SidebarFullText", "SidebarAbout", "SidebarTheme", "SidebarCloseApp"], order.TakeLast(6));

        // Enter on a destination of the bar opens it, and Tab then walks that screen before the bar.
        TabTo(app, app.Object("SidebarFavourites"));
        Key(app, Engine.Key.Enter);
        app.Host.RunFor(1);
        var favourites = AppViewHelper.Instance!.FavouriteView!.SceneObject;
        Assert.True(favourites.ActiveSelf);
        Assert.Same(favourites, Events(app).FrontFocusScope()!.SceneObject);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void The_ring_shows_after_Tab_in_the_focus_colour_and_a_click_hides_it()
    {
        using var app = new AppHost().Started();
        var events = Events(app);
        Assert.Null(events.FocusRing.Target);   // the box has the keyboard from the start, but no ring without keyboard use
        bool RingDrawn() => app.Scene.DrawList.Commands.ToArray().Any(c => c.Kind == DrawKind.RectOutline && c.Color == Palette.Light.Focus);
        Assert.False(RingDrawn());

        var toggle = app.Object("TitleToggle");
        TabTo(app, toggle);
        Assert.Same(toggle, events.FocusRing.Target);
        app.Host.Frame();
        var ring = app.Scene.DrawList.Commands.ToArray().Single(c => c.Kind == DrawKind.RectOutline && c.Color == Palette.Light.Focus);
        var rect = toggle.Transform.WorldRect;
        Assert.True(ring.Rect.XMin < rect.XMin && ring.Rect.XMax > rect.XMax && ring.Rect.YMin < rect.YMin && ring.Rect.YMax > rect.YMax,
            "the ring lies round the control");
        Assert.True(ring.Thickness >= 2);

        app.Host.Tap(app.CenterOf("NumberToggle"));
        Assert.Null(events.FocusRing.Target);
        Assert.False(RingDrawn());
        Assert.True(app.Main.numberToggle!.IsOn);
        // Tab goes on from the control the click gave the keyboard to, showing the ring again.
        Key(app, Engine.Key.Tab);
        Assert.Same(app.Object("FullTextButton"), events.FocusRing.Target);
        Assert.True(RingDrawn());
    }

    [Fact]
    public void Enter_on_a_focused_row_opens_its_act_and_Tab_then_stays_in_the_reader()
    {
        using var app = new AppHost().Started();
        app.Host.Tap(app.CenterOf("NumberToggle"));
        app.Search("112.");
        var row = ResultRows(app)[0];
        TabTo(app, row);
        string number = row.GetComponent<SearchResultButton>()!.number!.Text;
        Key(app, Engine.Key.Enter);
        app.Host.RunFor(1);
        var reader = AppViewHelper.Instance!.PDFActView!;
        Assert.True(reader.SceneObject.ActiveSelf);
        Assert.Equal(number, reader.numberText!.Text);

        // The reader is in front: Tab walks its controls only, never the main screen behind it.
        Assert.Same(reader.SceneObject, Events(app).FrontFocusScope()!.SceneObject);
        var order = Events(app).FocusOrder();
        // The title bar, then the tool row, left to right.
        Assert.Equal(["BackButton", "TitleButton", "FavouriteToggle", "ScaleButton", "BookmarksButton", "SearchButton", "GoToButton", "NightPagesButton"],
            order.Select(c => c.SceneObject.Name).Take(8));
        Assert.All(order, c => Assert.True(Under(c.SceneObject, reader.SceneObject), $"{c.SceneObject.Name} is in the reader"));
        var visited = new HashSet<SceneObject>();
        for (int i = 0; i < order.Count + 1; i++)
        {
            Key(app, Engine.Key.Tab);
            visited.Add(Events(app).Selected!);
            Assert.True(Under(Events(app).Selected!, reader.SceneObject));
        }
        Assert.Contains(app.Object("PDFActView").Find("BackButton")!, visited);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void Space_on_the_focused_menu_button_opens_the_side_menu_and_Tab_walks_the_menu()
    {
        using var app = new AppHost().Started();
        var events = Events(app);
        Assert.Same(app.Main.SceneObject, events.FrontFocusScope()!.SceneObject);   // the closed menu lies off screen
        TabTo(app, app.Object("MenuButton"));
        Key(app, Engine.Key.Space);
        app.Host.RunFor(1);
        var panel = app.Object("MenuPanel");
        Assert.Same(panel, events.FrontFocusScope()!.SceneObject);
        Key(app, Engine.Key.Tab);
        Assert.True(Under(events.Selected!, panel));
        Assert.Same(events.Selected, events.FocusRing.Target);
        app.Host.Frame(3);
        Assert.True(Under(events.Selected!, panel), "the open menu leaves the keyboard with its control");

        // The back key still closes the menu from a control of it, and Tab is the main screen's again.
        app.Host.PressBack();
        app.Host.RunFor(1);
        Assert.Same(app.Main.SceneObject, events.FrontFocusScope()!.SceneObject);
        Assert.True(app.Main.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Arrows_move_along_the_results_and_bring_the_row_into_view()
    {
        using var app = new AppHost().Started();
        app.Search("WARUNKÓW technicznych");
        var scroll = app.Object("Results").GetComponent<ScrollView>()!;
        var events = Events(app);
        // The pointer rests away from the list, so nothing but the keys moves it.
        app.Host.Input.PointerMove(new Vector2(540, 1900));
        app.Host.Frame();
        TabTo(app, ResultRows(app)[0]);

        Key(app, Engine.Key.Up);   // the first row: the key is spent, nothing scrolls, the focus stays
        Assert.Same(ResultRows(app)[0], events.Selected);
        Assert.False(scroll.IsGliding);

        int target = 12;
        for (int i = 1; i <= target; i++)
        {
            Key(app, Engine.Key.Down);
            Assert.Same(ResultRows(app)[i], events.Selected);
        }
        app.Host.RunUntil(() => !scroll.IsGliding, maxFrames: 240, what: "the list's glide to land");
        var view = scroll.Viewport.WorldRect;
        var row = ResultRows(app)[target].Transform.WorldRect;
        Assert.True(row.YMin >= view.YMin - 0.5f && row.YMax <= view.YMax + 0.5f, $"row {row} inside the view {view}");
        Assert.Same(ResultRows(app)[target], events.FocusRing.Target);

        for (int i = target - 1; i >= 0; i--) Key(app, Engine.Key.Up);
        Assert.Same(ResultRows(app)[0], events.Selected);
        app.Host.RunUntil(() => !scroll.IsGliding, maxFrames: 240, what: "the list's glide to land");
        row = ResultRows(app)[0].Transform.WorldRect;
        Assert.True(row.YMax <= scroll.Viewport.WorldRect.YMax + 0.5f, "the first row back in view");
    }
}
