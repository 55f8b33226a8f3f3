using BuildingActs.Engine;
using BuildingActs.Scenes;

namespace BuildingActs.Tests.Screens;

[Collection(ScreensCollection.Name)]
public sealed class FavouriteViewTests : IDisposable
{
    private const string LawPath = "dokumenty/112.pdf";
    private const string LawName = "112. Ustawa – Prawo budowlane";
    private const string FirstPath = "dokumenty/1.pdf";
    private const string FirstName = "1. Rozporządzenie w sprawie warunków technicznych obiektów, część 1";

    public FavouriteViewTests() => RemoveFavouritesFile();

    public void Dispose() => RemoveFavouritesFile();

    private static void RemoveFavouritesFile()
    {
        if (Directory.Exists(Favourites.filePath)) Directory.Delete(Favourites.filePath, recursive: true);
        if (File.Exists(Favourites.filePath)) File.Delete(Favourites.filePath);
    }

    private static FavouriteView Screen => AppViewHelper.Instance!.FavouriteView!;
    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;

    /// <summary>Taps the main screen's "Ulubione" and waits until the favourites have slid in.</summary>
    private static void OpenFavourites(AppHost app)
    {
        app.Host.Tap(app.CenterOf("FavouritesButton"));
        app.Host.RunFor(0.9);
        app.WaitForFavourites();
    }

    private static List<SceneObject> RowObjects() =>
        Screen.SceneObject.Find("List")!.Find("Content")!.Children.Where(c => c.ActiveSelf).ToList();

    /// <summary>The active favourite rows in screen order: (number label, title).</summary>
    private static List<(string Number, string Title)> Rows() =>
        RowObjects().Select(o => o.GetComponent<FavouriteButton>()!).Select(r => (r.number!.Text, r.title!.Text)).ToList();

    private static TextLabel NoData => Screen.SceneObject.Find("NoData")!.GetComponent<TextLabel>()!;

    private static string? NoDataShown => NoData.SceneObject.ActiveSelf ? NoData.Text : null;

    /// <summary>Taps the row at that place and waits until the reader is in front and done loading.</summary>
    private static void OpenRow(AppHost app, int index)
    {
        app.Host.Tap(RowObjects()[index].Transform.WorldRect.Center);
        app.Host.WaitUntil(() => Reader.documentViewer!.Document != null || Reader.documentViewer.ErrorMessage != null, "the act loads or fails");
        app.Host.RunFor(0.9);
        app.WaitForFavourites();
    }

    private static void Back(AppHost app)
    {
        app.Host.PressBack();
        app.Host.RunFor(0.9);
        app.WaitForFavourites();
    }

    [Theory]
    [InlineData("no file")]
    [InlineData("an empty list")]
    [InlineData("content that is not JSON")]
    [InlineData("a folder in the file's place")]
    public void Without_readable_favourites_the_screen_says_there_are_none(string file)
    {
        string? content = file switch
        {
            "an empty list" => "{\n  \"list\": []\n}",
            "content that is not JSON" => "{ to nie jest JSON",
            _ => null,
        };
        if (content != null) File.WriteAllText(Favourites.filePath, content);
        if (file == "a folder in the file's place") Directory.CreateDirectory(Favourites.filePath);
        var logged = new List<string>();
        DiagnosticLog.Shared.LineWritten += logged.Add;
        try
        {
            using var app = new AppHost().Started();
            app.Host.Log.LineWritten += logged.Add;
            OpenFavourites(app);

            Assert.True(Screen.SceneObject.ActiveSelf);
            Assert.Same(app.Main, Screen.Caller);
            Assert.Empty(Rows());
            Assert.Equal(FavouriteView.NoFavouritesText, NoDataShown);
            // What could not be read is said in the log and left as it was; no file is made.
            bool unreadable = file is "content that is not JSON" or "a folder in the file's place";
            Assert.Equal(unreadable, logged.Any(l => l.Contains("cannot be read") && l.Contains("favourites.json")));
            if (content != null) Assert.Equal(content, File.ReadAllText(Favourites.filePath));
            if (file == "no file") Assert.False(Path.Exists(Favourites.filePath));
            Assert.Empty(app.Host.Exceptions);

            Back(app);
            Assert.False(Screen.SceneObject.ActiveSelf);
            Assert.True(app.Main.SceneObject.ActiveSelf);
        }
        finally
        {
            DiagnosticLog.Shared.LineWritten -= logged.Add;
        }
    }

    [Fact]
    public void Favourites_show_in_file_order_with_number_labels_and_display_titles()
    {
        Favourites.Add(LawName, LawPath);
        // No number label: the row keeps its place all the same.
        Favourites.Add("5a. Ustawa bez etykiety", "dokumenty/5a.pdf");
        // The title names its number again: only the leading label goes.
        Favourites.Add("12a. Ustawa z dnia 12 lipca 2012 r.", "dokumenty/12a.pdf");
        using var app = new AppHost().Started();
        OpenFavourites(app);

        Assert.Equal(
            new[] { ("112.", "Ustawa – Prawo budowlane"), ("", "Ustawa bez etykiety"), ("12a.", "Ustawa z dnia 12 lipca 2012 r.") },
            Rows());
        Assert.Null(NoDataShown);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_favourite_switched_off_in_the_reader_is_gone_when_the_reader_closes()
    {
        Favourites.Add(LawName, LawPath);
        Favourites.Add(FirstName, FirstPath);
        using var app = new AppHost().Started();
        OpenFavourites(app);
        int pooled = Screen.SceneObject.Find("List")!.Find("Content")!.ChildCount;

        // The reader gets the stored pair, so its title and star match the entry.
        OpenRow(app, 0);
        Assert.Equal((LawPath, LawName), (Reader.path, Reader.pdfName));
        Assert.Equal("Ustawa – Prawo budowlane", Reader.titleText!.Text);
        Assert.True(Reader.favouriteToggle!.IsOn);
        Assert.False(Screen.SceneObject.ActiveSelf);
        app.Host.Tap(Reader.favouriteToggle.Transform.WorldRect.Center);
        Back(app);
        Assert.True(Screen.SceneObject.ActiveSelf);
        Assert.Equal(new[] { ("1.", "Rozporządzenie w sprawie warunków technicznych obiektów, część 1") }, Rows());

        // Closing the reader without a change builds the same rows from the pool's own.
        OpenRow(app, 0);
        Back(app);
        Assert.Equal(new[] { ("1.", "Rozporządzenie w sprawie warunków technicznych obiektów, część 1") }, Rows());
        Assert.Equal(pooled, Screen.SceneObject.Find("List")!.Find("Content")!.ChildCount);

        // The last one switched off: the screen says there are none.
        OpenRow(app, 0);
        app.Host.Tap(Reader.favouriteToggle.Transform.WorldRect.Center);
        Back(app);
        Assert.Empty(Rows());
        Assert.Equal(FavouriteView.NoFavouritesText, NoDataShown);
        Assert.Empty(Favourites.Get());

        // The screen still closes to the main screen.
        Back(app);
        Assert.True(app.Main.SceneObject.ActiveSelf);
        Assert.False(Screen.SceneObject.ActiveSelf);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_favourite_no_longer_in_the_library_opens_the_reader_with_its_message()
    {
        Favourites.Add("999. Ustawa usunięta z biblioteki", "dokumenty/999.pdf");
        using var app = new AppHost().Started();
        OpenFavourites(app);

        OpenRow(app, 0);
        Assert.True(Reader.SceneObject.ActiveSelf);
        Assert.Null(Reader.documentViewer!.Document);
        Assert.EndsWith(ReaderScreen.ViewerTexts.Missing, Reader.documentViewer.ErrorMessage);
        Assert.Equal(("999.", "Ustawa usunięta z biblioteki"), (Reader.numberText!.Text, Reader.titleText!.Text));
        Assert.True(Reader.favouriteToggle!.IsOn);

        // Back on the list, the favourite is still there: the user decides whether to remove it.
        Back(app);
        Assert.Equal(new[] { ("999.", "Ustawa usunięta z biblioteki") }, Rows());
        Assert.Empty(app.Host.Exceptions);
    }
}
