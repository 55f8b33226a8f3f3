using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Pdf;
using BuildingActs.Scenes;

namespace BuildingActs.Tests.Screens;

/// <summary>The narrow and the desktop arrangement of the real scene, as a user sees them at a phone's and a desk's window size.</summary>
[Collection(ScreensCollection.Name)]
public sealed class ArrangementTests : IDisposable
{
    // Every test starts at the default text size, and leaves none behind.
    public ArrangementTests() => ForgetTextSize();

    public void Dispose() => ForgetTextSize();

    private static void StoreSettled() => Assert.True(TextSizeStore.Pending.Wait(TimeSpan.FromSeconds(30)), "the text size reached its file");

    private static void ForgetTextSize()
    {
        StoreSettled();
        if (File.Exists(TextSizeStore.filePath)) File.Delete(TextSizeStore.filePath);
    }

    private static readonly Vector2 Desk = new(1280, 800);
    private static readonly Vector2 Narrow = new(540, 960);

    private static ScreenArrangement Arrangement(AppHost app) => app.Scene.FindComponent<ScreenArrangement>()!;
    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;

    private static Rect Rect(AppHost app, string name) => app.Object(name).Transform.WorldRect;

    private static List<Rect> ResultRows(AppHost app) =>
        app.Object("Results").Find("Content")!.Children.Where(c => c.ActiveSelf).Select(c => c.Transform.WorldRect).ToList();

    [Fact]
    public void A_desk_window_shows_the_sidebar_and_rows_and_header_spanning_the_content_area()
    {
        using var app = new AppHost(screen: Desk).Started();
        app.Search("a");
        var rows = ResultRows(app);

        Assert.True(Arrangement(app).IsDesktop);
        Assert.True(app.Object("Sidebar").ActiveInHierarchy);
        Assert.False(app.Object("MenuButton").ActiveInHierarchy);
        Assert.False(app.Object("MenuCanvas").ActiveInHierarchy);
        var sidebar = Rect(app, "Sidebar");
        Assert.Equal(0, sidebar.XMin, 0.5);
        Assert.Equal(240, sidebar.Width, 0.5);
        // The header spans from the side bar to the window's right edge.
        var bar = app.Object("MainView").Find("TitleBar")!.Transform.WorldRect;
        Assert.Equal(sidebar.XMax, bar.XMin, 0.5);
        Assert.Equal(Desk.X, bar.XMax, 0.5);
        // The title takes the place of the menu button the side bar replaces.
        Assert.Equal(bar.XMin + 80 * LayoutMetrics.DesktopPixelsPerUnit, app.Object("MainView").Find("TitleBar")!.Find("Title")!.Transform.WorldRect.XMin, 0.5);
        Assert.NotEmpty(rows);
        float margin = Theme.Margin * LayoutMetrics.DesktopPixelsPerUnit;
        Assert.All(rows, r =>
        {
            Assert.Equal(sidebar.XMax + margin, r.XMin, 1);
            Assert.Equal(Desk.X - margin, r.XMax, 1);
        });
        // Beside each title, the speciality the act is listed under.
        var first = app.Object("Results").Find("Content")!.Children.First(c => c.ActiveSelf).GetComponent<SearchResultButton>()!;
        Assert.True(first.speciality!.SceneObject.ActiveInHierarchy);
        Assert.False(string.IsNullOrEmpty(first.speciality.Text));
        Assert.True(first.title!.Transform.WorldRect.XMax < first.speciality.Transform.WorldRect.XMin);
        Assert.True(first.speciality.Transform.WorldRect.XMax <= first.Transform.WorldRect.XMax);
        // Row titles at the desk's scale: 16 px, whatever the window's height.
        var title = first.title;
        Assert.Equal(Theme.RowTitleSize * LayoutMetrics.DesktopPixelsPerUnit, title.FontSize * ScaleOf(app, "ScreensCanvas"), 0.01);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_narrow_window_keeps_the_column_the_menu_button_and_the_slide_in_menu()
    {
        using var app = new AppHost(screen: Narrow).Started();
        app.Search("a");
        var rows = ResultRows(app);

        Assert.False(Arrangement(app).IsDesktop);
        Assert.False(app.Object("SidebarCanvas").ActiveSelf);
        Assert.True(app.Object("MenuButton").ActiveInHierarchy);
        Assert.True(app.Object("MenuCanvas").ActiveSelf);
        float scale = Narrow.X / Canvas.ReferenceResolution.X;
        Assert.Equal(240 * scale, app.Object("MainView").Find("TitleBar")!.Find("Title")!.Transform.WorldRect.XMin, 0.5);
        Assert.Equal(scale, ScaleOf(app, "ScreensCanvas"), 0.001);
        Assert.NotEmpty(rows);
        Assert.All(rows, r =>
        {
            Assert.Equal(Theme.Margin * scale, r.XMin, 1);
            Assert.Equal(Narrow.X - Theme.Margin * scale, r.XMax, 1);
        });
        // No room for a second column: the title takes the row's width.
        var first = app.Object("Results").Find("Content")!.Children.First(c => c.ActiveSelf).GetComponent<SearchResultButton>()!;
        Assert.False(first.speciality!.SceneObject.ActiveInHierarchy);
        Assert.Equal(first.Transform.WorldRect.XMax - 30 * scale, first.title!.Transform.WorldRect.XMax, 1);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void Resizing_switches_the_arrangement_both_ways_and_the_rows_follow()
    {
        using var app = new AppHost(screen: Narrow).Started();
        app.Search("a");

        // Each card as tall as its title wraps at the row's width now.
        void CardsFitTitles() => Assert.All(app.Object("Results").Find("Content")!.Children.Where(c => c.ActiveSelf),
            r => Assert.Equal(r.GetComponent<RowHeight>()!.PreferredHeight, r.Transform.Height, 1));
        CardsFitTitles();

        app.Scene.ScreenSize = Desk;
        app.Host.Frame(2);
        CardsFitTitles();
        Assert.True(Arrangement(app).IsDesktop);
        Assert.True(app.Object("Sidebar").ActiveInHierarchy);
        Assert.All(ResultRows(app), r => Assert.Equal(Desk.X - Theme.Margin * LayoutMetrics.DesktopPixelsPerUnit, r.XMax, 1));

        app.Scene.ScreenSize = Narrow;
        app.Host.Frame(2);
        CardsFitTitles();
        Assert.False(Arrangement(app).IsDesktop);
        Assert.False(app.Object("SidebarCanvas").ActiveSelf);
        Assert.True(app.Object("MenuButton").ActiveInHierarchy);
        Assert.All(ResultRows(app), r => Assert.True(r.XMax <= Narrow.X));
        Assert.All(app.Object("Results").Find("Content")!.Children.Where(c => c.ActiveSelf),
            r => Assert.False(r.GetComponent<SearchResultButton>()!.speciality!.SceneObject.ActiveSelf));
        Assert.Equal(240 * Narrow.X / Canvas.ReferenceResolution.X, app.Object("MainView").Find("TitleBar")!.Find("Title")!.Transform.WorldRect.XMin, 0.5);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_menu_open_when_the_window_widens_is_closed_and_gives_the_keyboard_back()
    {
        using var app = new AppHost(screen: Narrow).Started();
        var tab = app.Scene.FindComponent<MenuTab>()!;
        app.Host.Tap(app.CenterOf("MenuButton"));
        app.Host.RunFor(0.9);
        Assert.True(tab.IsOpen);

        app.Scene.ScreenSize = Desk;
        app.Host.Frame(2);
        Assert.False(tab.IsOpen);
        Assert.NotSame(tab.SceneObject, EventSystem.Of(app.Scene)!.Selected);
        app.Search("Prawo");
        Assert.NotEmpty(ResultRows(app));

        app.Scene.ScreenSize = Narrow;
        app.Host.RunFor(1.5);
        Assert.False(tab.IsOpen);
        Assert.Equal(1, tab.GetCurrentTab());
        // The backdrop has faded and lets taps through to the screen again.
        Assert.False(app.Object("Backdrop").GetComponent<Image>()!.ReceivesHits);
        app.Host.Tap(app.CenterOf("FavouritesButton"));
        app.Host.RunFor(0.9);
        app.WaitForFavourites();
        Assert.True(AppViewHelper.Instance!.FavouriteView!.IsShowingInFront);
        Assert.Empty(app.Host.Exceptions);
    }

    [Theory]
    [InlineData(999, 800, 1, false)]
    [InlineData(1000, 800, 1, true)]
    [InlineData(1080, 1920, 1, false)]   // portrait: the reference's column
    [InlineData(1600, 1000, 2, false)]   // 800 logical pixels on a HiDPI screen
    [InlineData(2560, 1600, 2, true)]
    public void The_desktop_arrangement_needs_a_wide_enough_landscape_window_in_logical_pixels(float w, float h, float monitor, bool desktop) =>
        Assert.Equal(desktop, LayoutMetrics.IsDesktop(new Vector2(w, h), monitor));

    [Fact]
    public void The_monitors_scale_factor_scales_the_desktop_arrangement()
    {
        using var app = new AppHost(screen: new Vector2(2560, 1600)).Started();
        app.Host.Services.DeviceMetrics.ScaleFactor = 2;
        app.Host.Frame(2);

        Assert.True(Arrangement(app).IsDesktop);
        Assert.Equal(2 * LayoutMetrics.DesktopPixelsPerUnit, ScaleOf(app, "ScreensCanvas"), 0.001);
        Assert.Equal(480, Rect(app, "Sidebar").Width, 0.5);
    }

    [Theory]
    [InlineData("SidebarFavourites")]
    [InlineData("SidebarFullText")]
    [InlineData("SidebarAbout")]
    public void The_sidebar_opens_its_destinations_spanning_the_content_area_and_stays_in_view(string item)
    {
        using var app = new AppHost(screen: Desk).Started();
        app.Host.Tap(app.CenterOf(item));
        app.Host.RunFor(0.9);
        app.WaitForFavourites();

        var views = AppViewHelper.Instance!;
        View favourites = item switch
        {
            "SidebarFavourites" => views.FavouriteView!,
            "SidebarFullText" => views.FullTextSearchView!,
            _ => views.AboutView!,
        };
        Assert.True(favourites.IsShowingInFront);
        Assert.True(app.Object("Sidebar").ActiveInHierarchy);
        var panel = favourites.SceneObject.Find("Panel")!.Transform.WorldRect;
        Assert.Equal(Rect(app, "Sidebar").XMax, panel.XMin, 1);
        Assert.Equal(Desk.X, panel.XMax, 1);

        app.Host.PressBack();
        app.Host.RunFor(0.9);
        Assert.False(favourites.SceneObject.ActiveSelf);
        Assert.True(app.Main.IsShowingInFront);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void The_reader_takes_the_whole_desk_window_and_its_search_pane_sits_beside_the_page()
    {
        using var app = new AppHost(screen: Desk).Started();
        app.Host.Tap(app.CenterOf("NumberToggle"));
        app.Search("112.");
        app.Host.Tap(ResultRows(app)[0].Center);
        app.Host.WaitUntil(() => Reader.documentViewer!.Document != null && !Reader.documentViewer.IsLoading, "the act loads");
        app.Host.RunFor(0.9);
        var viewer = Reader.documentViewer!;
        var whole = viewer.Transform.WorldRect;
        Assert.Equal(0, whole.XMin, 0.5);
        Assert.Equal(Desk.X, whole.XMax, 0.5);
        // At fit width the act's 11 pt body text has an x-height (about 0.53 em) of at least 11 px.
        float pixelsPerPoint = viewer.Zoom * ScaleOf(app, "ReaderCanvas");
        Assert.True(11 * 0.53f * pixelsPerPoint >= 11, $"{pixelsPerPoint} px per point");

        app.Host.PressKey(Key.F, control: true);
        app.Host.Frame(2);
        Assert.True(viewer.IsSearchPanelOpen);
        var pane = viewer.SearchPanel.Transform.WorldRect;
        var page = viewer.SceneObject.Find("PageArea")!.Transform.WorldRect;
        Assert.Equal(320, pane.Width, 1);
        Assert.True(pane.Width <= 0.4f * whole.Width);
        Assert.Equal(page.XMax, pane.XMin, 1);
        Assert.Equal(Desk.X, pane.XMax, 0.5);
        Assert.Equal(0, page.XMin, 0.5);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void At_rest_on_a_desk_the_frame_shown_is_the_one_drawn_from_scratch_also_after_a_text_size_step()
    {
        using var app = new AppHost(screen: Desk).Started();
        app.Search("Prawo");
        app.Host.SettleAndCheckRest("a search on a desk");
        app.Host.PressKey(Key.Plus, control: true);
        app.Host.SettleAndCheckRest("a larger text size");
        app.Scene.ScreenSize = Narrow;
        app.Host.Frame();
        app.Host.SettleAndCheckRest("narrowing the window");
    }

    private static PdfViewer OpenAct(AppHost app)
    {
        app.Host.Tap(app.CenterOf("NumberToggle"));
        app.Search("112.");
        app.Host.Tap(ResultRows(app)[0].Center);
        app.Host.WaitUntil(() => Reader.documentViewer!.Document != null && !Reader.documentViewer.IsLoading, "the act loads");
        app.Host.RunFor(0.9);
        return Reader.documentViewer!;
    }

    [Fact]
    public void The_search_panes_divider_drags_its_width_within_forty_percent_and_the_page_refits()
    {
        using var app = new AppHost(screen: Desk).Started();
        var viewer = OpenAct(app);
        float fitted = viewer.Zoom;
        app.Host.PressKey(Key.F, control: true);
        app.Host.Frame(2);
        Assert.True(viewer.Zoom < fitted, "the page refits to the narrower area");
        var divider = viewer.SearchPanel.Find("PanelDivider")!.Transform.WorldRect;
        Assert.Equal(viewer.SearchPanel.Transform.WorldRect.XMin, divider.XMin, 0.5);

        float Pane() => viewer.SearchPanel.Transform.WorldRect.Width;
        var from = divider.Center;
        app.Host.Drag(from, from - new Vector2(100, 0));
        app.Host.Frame(2);
        Assert.Equal(420, Pane(), 2);
        var page = viewer.SceneObject.Find("PageArea")!.Transform.WorldRect;
        Assert.Equal(Desk.X - 420, page.XMax, 2);
        // A larger desk window keeps the width the pane was dragged to.
        app.Scene.ScreenSize = new Vector2(1440, 900);
        app.Host.Frame(2);
        Assert.Equal(420, Pane(), 2);
        app.Scene.ScreenSize = Desk;
        app.Host.Frame(2);

        from = viewer.SearchPanel.Find("PanelDivider")!.Transform.WorldRect.Center;
        app.Host.Drag(from, from - new Vector2(600, 0));
        app.Host.Frame(2);
        Assert.Equal(0.4f * Desk.X, Pane(), 1);

        from = viewer.SearchPanel.Find("PanelDivider")!.Transform.WorldRect.Center;
        app.Host.Drag(from, from + new Vector2(250, 0));
        app.Host.Frame(2);
        Assert.Equal(0.4f * Desk.X - 250, Pane(), 2);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void The_left_pane_sits_beside_the_page_at_its_default_width_and_its_divider_widens_it()
    {
        using var app = new AppHost(screen: Desk).Started();
        var viewer = OpenAct(app);
        app.Host.Tap(Reader.bookmarksViewButton!.Transform.WorldRect.Center);
        app.Host.WaitUntil(() => { app.Host.Frame(); return viewer.IsSidePanelShown; }, "the left pane shows");
        app.Host.Frame(2);

        var pane = viewer.LeftPanel.Transform.WorldRect;
        var page = viewer.SceneObject.Find("PageArea")!.Transform.WorldRect;
        Assert.False(viewer.LeftPanelOverlays);
        Assert.Equal(320, pane.Width, 1);
        Assert.Equal(pane.XMax, page.XMin, 1);

        var from = viewer.LeftPanel.Find("PanelDivider")!.Transform.WorldRect.Center;
        app.Host.Drag(from, from + new Vector2(1000, 0));
        app.Host.Frame(2);
        Assert.Equal(0.4f * Desk.X, viewer.LeftPanel.Transform.WorldRect.Width, 1);
        Assert.Equal(viewer.LeftPanel.Transform.WorldRect.XMax, viewer.SceneObject.Find("PageArea")!.Transform.WorldRect.XMin, 1);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void Ctrl_plus_and_minus_step_the_text_size_outside_the_reader_and_a_new_start_remembers_it()
    {
        float step = LayoutMetrics.TextSizeStep;
        using (var app = new AppHost(screen: Desk).Started())
        {
            float rowTitle() => Theme.RowTitleSize * ScaleOf(app, "ScreensCanvas");
            app.Host.PressKey(Key.Plus, control: true);
            app.Host.PressKey(Key.Plus, control: true);
            app.Host.Frame();
            Assert.Equal(1 + 2 * step, Arrangement(app).TextSize, 3);
            Assert.Equal(16 * (1 + 2 * step), rowTitle(), 0.01);
            // The side bar and its rows grow with the text.
            Assert.Equal(240 * (1 + 2 * step), Rect(app, "Sidebar").Width, 0.5);
            app.Host.PressKey(Key.Minus, control: true);
            app.Host.Frame();
            Assert.Equal(1 + step, Arrangement(app).TextSize, 3);

            // In the reader the keys zoom the page and leave the text size alone.
            var viewer = OpenAct(app);
            float zoom = viewer.TargetZoom;
            app.Host.PressKey(Key.Plus, control: true);
            app.Host.Frame();
            Assert.Equal(1 + step, Arrangement(app).TextSize, 3);
            Assert.True(viewer.TargetZoom > zoom);
            Assert.Empty(app.Host.Exceptions);
        }
        StoreSettled();

        using (var again = new AppHost(screen: Desk).Started())
        {
            Assert.Equal(1 + step, Arrangement(again).TextSize, 3);
            Assert.Equal(LayoutMetrics.DesktopScale(1, 1 + step), ScaleOf(again, "ScreensCanvas"), 0.001);
            // Ctrl+0 brings back the default; the limits hold however often the key is pressed.
            again.Host.PressKey(Key.Zero, control: true);
            Assert.Equal(1, Arrangement(again).TextSize, 3);
            for (int i = 0; i < 20; i++) again.Host.PressKey(Key.Minus, control: true);
            Assert.Equal(LayoutMetrics.MinTextSize, Arrangement(again).TextSize, 3);
            for (int i = 0; i < 20; i++) again.Host.PressKey(Key.Plus, control: true);
            Assert.Equal(LayoutMetrics.MaxTextSize, Arrangement(again).TextSize, 3);
        }
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"TextSize\": 40}")]
    [InlineData("{\"TextSize\": -1}")]
    public void A_damaged_or_out_of_range_text_size_file_starts_at_a_size_in_range(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(TextSizeStore.filePath)!);
        File.WriteAllText(TextSizeStore.filePath, content);
        using var app = new AppHost(screen: Desk).Started();
        Assert.InRange(Arrangement(app).TextSize, LayoutMetrics.MinTextSize, LayoutMetrics.MaxTextSize);
        Assert.InRange(ScaleOf(app, "ScreensCanvas"), LayoutMetrics.DesktopScale(1, LayoutMetrics.MinTextSize) - 0.001f,
            LayoutMetrics.DesktopScale(1, LayoutMetrics.MaxTextSize) + 0.001f);
        Assert.Empty(app.Host.Exceptions);
    }

    private static float ScaleOf(AppHost app, string canvas) => app.Object(canvas).GetComponent<Canvas>()!.ScaleFactor;
}
