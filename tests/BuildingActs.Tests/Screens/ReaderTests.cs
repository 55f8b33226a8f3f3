using BuildingActs.Engine;
using BuildingActs.Pdf;
using BuildingActs.Tests.Service;

namespace BuildingActs.Tests.Screens;

[Collection(ScreensCollection.Name)]
public sealed class ReaderTests : IDisposable
{
    private const string LawPath = "dokumenty/112.pdf";
    private const string LawName = "112. Ustawa – Prawo budowlane";

    public ReaderTests()
    {
        if (File.Exists(Favourites.filePath)) File.Delete(Favourites.filePath);
        // Each test opens its acts as never read before.
        ReaderPositions.Flush().Wait(TimeSpan.FromSeconds(60));
        if (File.Exists(ReaderPositions.filePath)) File.Delete(ReaderPositions.filePath);
    }

    public void Dispose()
    {
        if (File.Exists(Favourites.filePath)) File.Delete(Favourites.filePath);
    }

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;

    /// <summary>Searches for the act by number, taps its row and waits until the reader is in front with the act loaded.</summary>
    private static void OpenLawFromSearch(AppHost app)
    {
        app.Host.Tap(app.CenterOf("NumberToggle"));
        app.Search("112.");
        var row = app.Object("Results").Find("Content")!.Children.First(c => c.ActiveSelf);
        app.Host.Tap(row.Transform.WorldRect.Center);
        WaitForDocument(app);
    }

    private static void WaitForDocument(AppHost app)
    {
        app.Host.WaitUntil(() => Reader.documentViewer!.Document != null && !Reader.documentViewer.IsLoading, "the act loads");
        app.Host.RunFor(0.9);
        app.WaitForFavourites();
    }

    private static void TapButton(AppHost app, Component control)
    {
        app.Host.Tap(control.Transform.WorldRect.Center);
        app.WaitForFavourites();
    }

    [Fact]
    public void A_search_result_opens_the_act_with_its_number_and_title_and_back_returns_to_an_empty_search()
    {
        using var app = new AppHost().Started();
        OpenLawFromSearch(app);

        Assert.True(Reader.SceneObject.ActiveSelf);
        Assert.False(app.Main.SceneObject.ActiveSelf);
        Assert.Equal("112.", Reader.numberText!.Text);
        Assert.Equal("Ustawa – Prawo budowlane", Reader.titleText!.Text);
        Assert.Equal((LawPath, LawName), (Reader.path, Reader.pdfName));
        Assert.False(Reader.favouriteToggle!.IsOn);
        Assert.False(File.Exists(Favourites.filePath));

        app.Host.PressBack();
        app.Host.RunFor(0.5);
        Assert.True(app.Main.SceneObject.ActiveSelf);
        Assert.False(Reader.SceneObject.ActiveSelf);
        Assert.Equal("", app.Main.searchInput!.Text);
        Assert.Empty(app.Rows());
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void Back_lets_go_of_the_act_its_text_extraction_and_its_page_textures()
    {
        using var app = new AppHost().Started();
        OpenLawFromSearch(app);
        var viewer = Reader.documentViewer!;
        var document = viewer.Document!;
        var unloaded = new List<PdfDocument>();
        viewer.DocumentUnloaded.AddListener((_, d) => unloaded.Add(d));
        app.Host.WaitUntil(() => viewer.TextureCount > 0, "the first page rendered");

        app.Host.PressBack();
        // The pages stay on while the screen slides away.
        app.Host.Frame();
        Assert.Same(document, viewer.Document);
        app.Host.RunFor(0.5);

        Assert.False(Reader.SceneObject.ActiveSelf);
        Assert.Null(viewer.Document);
        Assert.Equal([document], unloaded);
        Assert.Equal(0, viewer.TextureCount);
        Assert.False(viewer.HasWorkInFlight);
        app.Host.WaitUntil(() => document.IsDisposed && document.Text.Completion.IsCompleted, "the act closed and its text store stopped");

        // The next act opens as before.
        OpenLawFromSearch(app);
        Assert.NotSame(document, viewer.Document);
        app.Host.WaitUntil(() => viewer.TextureCount > 0, "the new act's first page rendered");
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void The_star_stores_the_act_and_shows_it_on_the_next_opening_without_writing()
    {
        using var app = new AppHost().Started();
        OpenLawFromSearch(app);

        TapButton(app, Reader.favouriteToggle!);
        Assert.Equal(new[] { new FavouriteDocument(LawName, LawPath) }, Favourites.Get());

        app.Host.PressBack();
        app.Host.RunFor(0.5);
        var written = File.GetLastWriteTimeUtc(Favourites.filePath);
        OpenLawFromSearch(app);
        Assert.True(Reader.favouriteToggle!.IsOn);
        Assert.Equal(written, File.GetLastWriteTimeUtc(Favourites.filePath));

        TapButton(app, Reader.favouriteToggle);
        Assert.Empty(Favourites.Get());
    }

    [Fact]
    public void An_entry_with_the_same_path_and_another_name_does_not_count()
    {
        Favourites.Add("112. Inny tytuł", LawPath);
        using var app = new AppHost().Started();
        OpenLawFromSearch(app);
        Assert.False(Reader.favouriteToggle!.IsOn);
    }

    [Fact]
    public void Three_zoom_presses_return_to_the_opening_zoom_and_the_fourth_gives_one_and_a_half_times_it()
    {
        using var app = new AppHost().Started();
        OpenLawFromSearch(app);
        var viewer = Reader.documentViewer!;
        float opening = viewer.TargetZoom;
        Assert.Same(Reader.oneScale, Reader.scaleButtonImg!.Sprite);

        TapButton(app, Reader.scaleButton!);
        Assert.Equal(opening * 1.5f, viewer.TargetZoom, 3);
        Assert.Same(Reader.oneHalfScale, Reader.scaleButtonImg.Sprite);
        TapButton(app, Reader.scaleButton!);
        Assert.Equal(opening * 2f, viewer.TargetZoom, 3);
        TapButton(app, Reader.scaleButton!);
        Assert.Equal(opening, viewer.TargetZoom, 3);
        Assert.Same(Reader.oneScale, Reader.scaleButtonImg.Sprite);
        TapButton(app, Reader.scaleButton!);
        Assert.Equal(opening * 1.5f, viewer.TargetZoom, 3);
        Assert.Equal(PageFitting.FreeZoom, viewer.PageFitting);
    }

    [Fact]
    public void The_search_button_does_nothing_while_the_bookmarks_are_shown_and_bookmarks_close_the_search()
    {
        using var app = new AppHost().Started();
        OpenLawFromSearch(app);
        var viewer = Reader.documentViewer!;

        TapButton(app, Reader.searchButton!);
        Assert.True(viewer.IsSearchPanelOpen);
        TapButton(app, Reader.bookmarksViewButton!);
        Assert.True(viewer.ShowBookmarks);
        // The outline arrives from the PDF thread; the pane shows once it is there.
        app.Host.WaitUntil(() => viewer.IsSidePanelShown, "the bookmarks pane");
        Assert.False(viewer.IsSearchPanelOpen);

        TapButton(app, Reader.searchButton!);
        Assert.False(viewer.IsSearchPanelOpen);
        TapButton(app, Reader.bookmarksViewButton!);
        Assert.False(viewer.IsSidePanelShown);
    }

    [Fact]
    public void A_path_from_outside_the_resources_folder_is_refused_and_the_reader_says_so()
    {
        using var app = new AppHost().Started();
        Reader.Open(app.Main, app.Main.OnBack, ["../../../../etc/passwd", "1. Coś"]);
        app.Host.WaitUntil(() => Reader.documentViewer!.ErrorMessage != null, "the error shows");
        Assert.Null(Reader.documentViewer!.Document);
        Assert.EndsWith(BuildingActs.Scenes.ReaderScreen.ViewerTexts.Refused, Reader.documentViewer.ErrorMessage);
        Assert.Contains(app.Host.Log.Lines, l => l.Contains("refused"));
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void An_unreadable_favourites_file_still_lets_the_act_open_and_is_left_as_it_was()
    {
        File.WriteAllText(Favourites.filePath, "{ to nie jest JSON");
        using var app = new AppHost().Started();
        OpenLawFromSearch(app);
        Assert.NotNull(Reader.documentViewer!.Document);
        Assert.False(Reader.favouriteToggle!.IsOn);
        Assert.Equal("{ to nie jest JSON", File.ReadAllText(Favourites.filePath));
    }

    private static string DataFolder => Path.GetDirectoryName(Favourites.filePath)!;

    [SkippableTheory]
    [InlineData("read-only", true)]
    [InlineData("read-only", false)]
    [InlineData("a file", false)]
    [InlineData("a read-only favourites file", true)]
    [InlineData("a read-only favourites file", false)]
    public void A_data_folder_that_cannot_be_written_keeps_the_star_truthful_and_the_act_shown(string dataFolder, bool stored)
    {
        if (stored) Favourites.Add(LawName, LawPath);
        using (var broken = dataFolder switch
               {
                   "read-only" => BrokenDataFolder.ReadOnly(DataFolder),
                   "a file" => BrokenDataFolder.FileInItsPlace(DataFolder),
                   _ => BrokenDataFolder.ReadOnlyFile(Favourites.filePath),
               })
        {
            Skip.If(broken is null, "This process writes into a folder whatever its mode, and the immutable attribute cannot be set here.");
            using var app = new AppHost().Started();
            OpenLawFromSearch(app);
            Assert.Equal(stored, Reader.favouriteToggle!.IsOn);

            var logged = app.Host.Log.Lines.Count;
            TapButton(app, Reader.favouriteToggle);

            Assert.Equal(stored, Reader.favouriteToggle.IsOn);
            Assert.Contains(app.Host.Log.Lines.Skip(logged), line => line.Contains("not saved"));
            Assert.Equal(stored ? [new FavouriteDocument(LawName, LawPath)] : [], Favourites.Get());
            Assert.Equal("112.", Reader.numberText!.Text);
            Assert.Equal("Ustawa – Prawo budowlane", Reader.titleText!.Text);
            Assert.NotNull(Reader.documentViewer!.Document);
            Assert.Empty(app.Host.Exceptions);
        }
    }

    [Fact]
    public void A_change_waiting_for_a_lock_another_process_holds_lets_frames_run_and_the_star_shows_the_outcome()
    {
        using var app = new AppHost().Started();
        OpenLawFromSearch(app);

        using (var holder = SecondProcess.Start(DataFolder, "lock"))
        {
            Assert.Equal("locked", holder.ReadLine());
            var logged = app.Host.Log.Lines.Count;
            app.Host.Tap(Reader.favouriteToggle!.Transform.WorldRect.Center);
            int tapped = app.Scene.Clock.FrameCount;
            // The star shows the click while the change waits for the lock on the favourites' worker.
            Assert.True(Reader.favouriteToggle.IsOn);
            // The window may come to rest meanwhile: the outcome then asks for the frame that shows it.
            app.Host.WaitUntil(() => app.Scene.IsAtRest || !Reader.IsStarPending, "the window at rest", TimeSpan.FromSeconds(60));
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (Reader.IsStarPending && !app.Scene.FrameRequested && DateTime.UtcNow < deadline) Thread.Sleep(5);
            Assert.True(app.Scene.FrameRequested || !Reader.IsStarPending, "the outcome asked for no frame");
            app.Host.WaitUntil(() => !Reader.IsStarPending, "the change's outcome", TimeSpan.FromSeconds(60));
            // The lock was held all along, so the change failed; frames ran while it waited.
            Assert.True(app.Scene.Clock.FrameCount > tapped + 1, "no frames ran while the change waited");
            Assert.False(Reader.favouriteToggle.IsOn);
            Assert.Contains(app.Host.Log.Lines.Skip(logged), line => line.Contains("not saved"));
            holder.CloseInput();
            Assert.Equal(0, holder.WaitForExit());
        }

        TapButton(app, Reader.favouriteToggle);
        Assert.True(Reader.favouriteToggle.IsOn);
        Assert.Equal([new FavouriteDocument(LawName, LawPath)], Favourites.Get());
        Assert.Empty(app.Host.Exceptions);
    }
}
