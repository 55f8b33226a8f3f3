using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Scenes;

namespace BuildingActs.Tests.Screens;

/// <summary>What a desktop user expects of the main screen: the keyboard where typing goes, Tab, and lists that scroll by keys and wheel.</summary>
[Collection(ScreensCollection.Name)]
public class DesktopHabitsTests
{
    private static ScrollView Results(AppHost app) => app.Object("Results").GetComponent<ScrollView>()!;

    private static void Key(AppHost app, Key key, bool shift = false)
    {
        app.Host.Input.Enqueue(s => { s.SetKeyDown(key); s.Shift = shift; });
        app.Host.Frame();
    }

    private static void Landed(AppHost app) =>
        app.Host.RunUntil(() => !Results(app).IsGliding, maxFrames: 120, what: "the list's glide to land");

    [Fact]
    public void Typing_right_after_start_searches_and_Tab_walks_the_box_and_the_toggles()
    {
        using var app = new AppHost().Started();
        var main = app.Main;
        Assert.Same(main.searchInput!.SceneObject, EventSystem.Of(app.Scene)!.Selected);

        app.Host.Type("Prawo", Engine.Key.Enter);
        app.Host.Frame();
        Assert.NotEmpty(app.Rows());
        Assert.False(main.searchInput.IsEditing);

        // From nobody, Tab goes to the box first; then to each toggle and round again.
        var events = EventSystem.Of(app.Scene)!;
        SceneObject?[] expected = [main.searchInput.SceneObject, main.titleToggle!.SceneObject, main.numberToggle!.SceneObject, main.searchInput.SceneObject];
        foreach (var target in expected)
        {
            Key(app, Engine.Key.Tab);
            Assert.Same(target, events.Selected);
        }
        Key(app, Engine.Key.Tab, shift: true);
        Assert.Same(main.numberToggle.SceneObject, events.Selected);
        Assert.True(app.Object("NumberToggle").Find("Focus")!.GetComponent<FocusFrame>()!.Shown);

        // Space on the focused toggle switches the mode, as a tap does.
        Key(app, Engine.Key.Space);
        Assert.True(main.numberToggle.IsOn);
        Assert.False(main.titleToggle.IsOn);

        // A tap gives the keyboard to what it hits and hides the focus outline.
        app.Host.Tap(app.CenterOf("TitleToggle"));
        Assert.True(main.titleToggle.IsOn);
        Assert.False(app.Object("TitleToggle").Find("Focus")!.GetComponent<FocusFrame>()!.Shown);
    }

    [Fact]
    public void The_box_has_the_keyboard_again_when_the_main_screen_comes_back()
    {
        using var app = new AppHost().Started();
        app.Host.Tap(app.CenterOf("NumberToggle"));
        app.Search("112.");
        Assert.NotEmpty(app.Rows());
        app.Host.Tap(app.Object("Results").Find("Content")!.Children.First(c => c.ActiveSelf).Transform.WorldRect.Center);
        app.Host.RunFor(1);
        app.Host.PressBack();
        app.Host.RunFor(1);
        Assert.True(app.Main.SceneObject.ActiveSelf);
        Assert.False(AppViewHelper.Instance!.PDFActView!.SceneObject.ActiveSelf);
        Assert.True(app.Main.searchInput!.IsEditing);
    }

    [Fact]
    public void The_list_keys_scroll_the_results_while_the_box_keeps_its_own_keys()
    {
        using var app = new AppHost().Started();
        app.Search("WARUNKÓW technicznych");
        var scroll = Results(app);
        float row = scroll.RowStep();
        Assert.InRange(row, Theme.RowMinHeight, Theme.RowMinHeight + 60);
        float Y() => scroll.Content!.AnchoredPosition.Y;
        // The pointer rests away from the list: the keys go to the list of the screen in front.
        app.Host.Input.PointerMove(new Vector2(540, 1900));
        app.Host.Frame();

        Key(app, Engine.Key.Down);
        Assert.True(scroll.IsGliding);
        Landed(app);
        Assert.Equal(row, Y(), 1);
        Key(app, Engine.Key.Up);
        Landed(app);
        Assert.Equal(0, Y(), 1);

        float view = scroll.Viewport.LocalRect.Height;
        Key(app, Engine.Key.PageDown);
        Landed(app);
        Assert.Equal(view - row, Y(), 1);

        // The list loads its next page when its end comes into view, so End goes as far as is loaded, each time.
        for (int presses = 0; presses < 5 && scroll.VerticalNormalizedPosition > 0.001f; presses++)
        {
            Key(app, Engine.Key.End);
            Landed(app);
            app.Host.Frame(2);
        }
        Assert.Equal(31, app.Rows().Count);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
        Key(app, Engine.Key.Home);
        Landed(app);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        // While the box is edited, Home and End move its caret, and the list stays.
        app.Host.Tap(app.CenterOf("SearchBox"));
        Assert.True(app.Main.searchInput!.IsEditing);
        Key(app, Engine.Key.End);
        app.Host.Frame(20);
        Assert.Equal(0, Y(), 1);
        Assert.False(scroll.IsGliding);
    }

    [Fact]
    public void The_wheel_glides_about_a_row_a_notch_and_the_scene_stays_awake_until_it_lands()
    {
        using var app = new AppHost().Started();
        app.Search("WARUNKÓW technicznych");
        var scroll = Results(app);
        float row = scroll.RowStep();
        app.Host.Wheel(app.CenterOf("Results"), -1);
        float first = scroll.Content!.AnchoredPosition.Y;
        Assert.InRange(first, 1, row - 1);   // on its way, not there at once
        int frames = 0;
        while (scroll.IsGliding)
        {
            Assert.False(app.Scene.IsAtRest);
            app.Host.Frame();
            Assert.True(++frames < 60, "the glide lands within a second");
        }
        Assert.Equal(row, scroll.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_scroll_bar_shows_only_while_the_list_can_scroll_and_follows_it()
    {
        using var app = new AppHost().Started();
        var bar = Results(app).ScrollBar!;
        Assert.False(bar.Shown);   // an empty list

        app.Search("WARUNKÓW technicznych");
        Assert.True(bar.Shown);
        var track = bar.Transform.WorldRect;
        var atTop = bar.Thumb(track);
        Assert.Equal(track.YMax, atTop.YMax, 1);
        Assert.True(atTop.Height < track.Height);
        Assert.True(track.Width < 12, "a thin bar");
        // Drawn this frame in its colour.
        app.Host.Frame();
        Assert.Contains(app.Scene.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Rect && c.Color == bar.Color);

        // At the end of the list (every page loaded), the thumb is at the bottom of the track.
        for (int i = 0; i < 5; i++)
        {
            Results(app).VerticalNormalizedPosition = 0;
            app.Host.Frame(2);
        }
        Assert.Equal(track.Y, bar.Thumb(track).Y, 1);

        app.Search("Prawo budowlane");   // one row: nothing to scroll
        Assert.Single(app.Rows());
        app.Host.Frame();
        Assert.False(bar.Shown);
        Assert.DoesNotContain(app.Scene.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Rect && c.Color == bar.Color);
    }
}

/// <summary>The screens in low, narrow and wide windows: text stays readable, a narrow window's column is centred, a wide
/// window's screens span it beside the side bar, the pages use the whole width.</summary>
[Collection(ScreensCollection.Name)]
public class WindowShapeTests
{
    [Theory]
    [InlineData(900, 500)]     // low, and too narrow for the desktop arrangement: the scale floor holds
    [InlineData(1080, 1200)]   // wide but taller than wide: the reference's column, centred
    [InlineData(360, 640)]     // the smallest window
    [InlineData(540, 960)]     // the usual portrait window
    public void Row_text_stays_readable_and_the_main_column_is_centred_no_wider_than_its_design(float width, float height)
    {
        using var app = new AppHost(screen: new Vector2(width, height)).Started();
        app.Search("Prawo");
        var row = app.Object("Results").Find("Content")!.Children.First(c => c.ActiveSelf).GetComponent<SearchResultButton>()!;
        float textPixels = row.title!.FontSize * row.title.Transform.WorldScale.Y;
        Assert.True(textPixels >= Theme.MinRowTextPixels - 0.01f, $"row text {textPixels} px high");

        var panel = app.Main.SceneObject.Find("Panel")!.Transform;
        float scale = panel.WorldScale.X;
        Assert.Equal(width / 2, panel.WorldRect.Center.X, 1);
        Assert.Equal(MathF.Min(width, Theme.ColumnWidth * scale), panel.WorldRect.Width, 1);
        // The row sits inside the column, the column inside the window, top to bottom.
        Assert.True(row.Transform.WorldRect.XMin >= panel.WorldRect.XMin && row.Transform.WorldRect.XMax <= panel.WorldRect.XMax);
        Assert.Equal(height, panel.WorldRect.Height, 1);
    }

    [Theory]
    [InlineData(1600, 600)]    // low and wide
    [InlineData(1920, 1080)]   // a landscape monitor
    public void In_a_wide_window_the_main_screen_spans_the_window_beside_the_side_bar_at_the_desks_scale(float width, float height)
    {
        using var app = new AppHost(screen: new Vector2(width, height)).Started();
        app.Search("Prawo");
        var row = app.Object("Results").Find("Content")!.Children.First(c => c.ActiveSelf).GetComponent<SearchResultButton>()!;
        float textPixels = row.title!.FontSize * row.title.Transform.WorldScale.Y;
        Assert.Equal(Theme.RowTitleSize * LayoutMetrics.DesktopPixelsPerUnit, textPixels, 0.01);

        var panel = app.Main.SceneObject.Find("Panel")!.Transform.WorldRect;
        var sidebar = app.Object("Sidebar").Transform.WorldRect;
        Assert.Equal(sidebar.XMax, panel.XMin, 1);
        Assert.Equal(width, panel.XMax, 1);
        Assert.Equal(height, panel.Height, 1);
        Assert.True(row.Transform.WorldRect.Width > 0.9f * panel.Width);
    }

    [Fact]
    public void At_the_scale_floor_a_low_window_shows_fewer_canvas_units_of_height()
    {
        using var app = new AppHost(screen: new Vector2(900, 500)).Started();
        var canvas = app.Object("ScreensCanvas").GetComponent<Canvas>()!;
        Assert.Equal(Theme.MinCanvasScale, canvas.ScaleFactor, 4);
        Assert.Equal(500 / Theme.MinCanvasScale, canvas.Transform.Height, 1);
    }

    [Fact]
    public void In_a_wide_window_the_reader_s_pages_use_the_whole_width()
    {
        using var app = new AppHost(screen: new Vector2(1920, 1080)).Started();
        app.Host.Tap(app.CenterOf("NumberToggle"));
        app.Search("112.");
        app.Host.Tap(app.Object("Results").Find("Content")!.Children.First(c => c.ActiveSelf).Transform.WorldRect.Center);
        app.Host.RunFor(1);
        var reader = AppViewHelper.Instance!.PDFActView!;
        Assert.True(reader.SceneObject.ActiveSelf);
        var viewer = reader.SceneObject.Find("Viewer")!.Transform.WorldRect;
        Assert.Equal(0, viewer.XMin, 1);
        Assert.Equal(1920, viewer.XMax, 1);
    }
}
