using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

/// <summary>
/// The main screen takes the user's input from the first frame it is drawn on, while it still slides in,
/// whether or not the catalogue it searches has been read by then; that frame is named for checks once
/// the screen shows what it shows at start.
/// </summary>
[Collection(ScreensCollection.Name)]
public sealed class StartUpTests
{
    private static PopupWindow Slide(AppHost app) => app.Main.GetComponent<PopupWindow>()!;

    /// <summary>
    /// The application before its first frame; with <paramref name="late"/> its catalogue read is held
    /// back until <see cref="ManualResetEventSlim.Set"/>, as on a slow disk; <paramref name="keepRecent"/>
    /// keeps the recent acts an earlier run left.
    /// </summary>
    private static (AppHost App, ManualResetEventSlim Arrive) Starting(bool late, bool keepRecent = false)
    {
        var app = new AppHost(keepReaderPositions: keepRecent);
        var arrive = new ManualResetEventSlim(!late);
        var read = app.Main.readCatalogue;
        app.Main.readCatalogue = resources =>
        {
            arrive.Wait(HeadlessHost.DefaultWait);
            return read(resources);
        };
        return (app, arrive);
    }

    /// <summary>Runs the start-up frames: the main screen opens at the end of the third and starts sliding in.</summary>
    private static void OpenMainScreen(AppHost app)
    {
        app.Host.Frame(3);
        Assert.True(app.Main.SceneObject.ActiveSelf);
        Assert.True(Slide(app).IsAnimating);
    }

    /// <summary>Lets the catalogue arrive and the slide end.</summary>
    private static void Settle(AppHost app, ManualResetEventSlim arrive)
    {
        arrive.Set();
        app.Host.RunFor(0.9);
        app.Host.WaitUntil(() => !app.Main.IsReadingCatalogue, "the main screen has the catalogue");
        app.Host.Frame();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Text_typed_in_the_first_frame_of_the_slide_in_lands_in_the_search_box_and_is_searched(bool catalogueLate)
    {
        var (app, arrive) = Starting(catalogueLate);
        using var _ = app;
        OpenMainScreen(app);

        app.Host.Type("część 1", Key.Enter);
        Assert.True(Slide(app).IsAnimating);
        Assert.Equal("część 1", app.Main.searchInput!.Text);
        if (catalogueLate)
        {
            // Nothing to search yet: no rows, and no "Brak wyników." either.
            app.Host.RunFor(0.9);
            Assert.True(app.Main.IsReadingCatalogue);
            Assert.Empty(app.Rows());
            Assert.False(app.Object("Results").Find("NoData")?.ActiveInHierarchy ?? false);
        }
        Settle(app, arrive);

        Assert.Equal(11, app.Rows().Count);
        Assert.All(app.Rows(), row => Assert.Contains("część 1", row.Title));
        Assert.Empty(app.Host.Exceptions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_toggle_and_the_search_box_clicked_while_the_screen_slides_in_work_where_they_are_drawn(bool catalogueLate)
    {
        var (app, arrive) = Starting(catalogueLate);
        using var _ = app;
        OpenMainScreen(app);
        // Far enough in that the toggle's middle is on the screen, two thirds of the way.
        app.Host.RunFor(0.2);
        var toggle = app.CenterOf("NumberToggle");
        Assert.InRange(toggle.X, 0, app.Scene.ScreenSize.X);

        app.Host.Tap(toggle);
        app.Host.Tap(app.CenterOf("SearchBox"));
        app.Host.Type("112.", Key.Enter);
        Assert.True(Slide(app).IsAnimating, "all of it happened during the slide-in");
        Settle(app, arrive);

        Assert.True(app.Main.numberToggle!.IsOn);
        Assert.Equal(["112."], app.Rows().Select(r => r.Number));
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void Escape_before_the_catalogue_arrives_drops_the_search_asked_for()
    {
        var (app, arrive) = Starting(late: true);
        using var _ = app;
        OpenMainScreen(app);

        app.Host.Type("część 1", Key.Enter);
        app.Host.PressBack();
        Settle(app, arrive);

        Assert.Equal("", app.Main.searchInput!.Text);
        Assert.Empty(app.Rows());
    }

    [Theory]
    // recent acts kept from an earlier run | the catalogue read after the screen opened
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public async Task The_first_frame_the_main_screen_shows_with_its_catalogue_and_recent_acts_is_named_once(bool withRecentActs, bool catalogueLate)
    {
        await RecentActs.Pending.WaitAsync(HeadlessHost.DefaultWait);
        if (File.Exists(RecentActs.filePath)) File.Delete(RecentActs.filePath);
        if (withRecentActs) Assert.True(await RecentActs.Opened("dokumenty/140.pdf", "140. ŻURAWIE WIEŻOWE – WYMAGANIA BHP").WaitAsync(HeadlessHost.DefaultWait));
        string[] shownAtStart = withRecentActs ? ["dokumenty/140.pdf"] : [];
        var (app, arrive) = Starting(catalogueLate, keepRecent: true);
        using var _ = app;
        var marks = new List<int>();
        int frame = 0;
        void Frame()
        {
            app.Host.Frame();
            frame++;
            if (app.Scene.FrameMark is not { } mark) return;
            Assert.Equal(AppEnvironment.UsableFrameMark, mark);
            marks.Add(frame);
            // What that frame drew: the screen with its catalogue and its recent acts.
            Assert.True(app.Main.SceneObject.ActiveInHierarchy);
            Assert.False(app.Main.IsReadingCatalogue);
            Assert.False(app.Main.recentActs!.IsReading);
            Assert.Equal(shownAtStart, app.Main.recentActs.Rows.Select(r => r.path));
        }

        for (int i = 0; i < 60; i++) Frame();
        if (catalogueLate) Assert.Empty(marks);
        arrive.Set();
        var deadline = DateTime.UtcNow + HeadlessHost.DefaultWait;
        while (marks.Count == 0 && DateTime.UtcNow < deadline)
        {
            Frame();
            Thread.Sleep(1);
        }
        for (int i = 0; i < 60; i++) Frame();

        Assert.Single(marks);
        Assert.True(marks[0] >= 4, $"named on frame {marks[0]}, before the main screen was drawn");
        Assert.Empty(app.Host.Exceptions);
        if (File.Exists(RecentActs.filePath)) File.Delete(RecentActs.filePath);
    }
}
