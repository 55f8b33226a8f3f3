using BuildingActs.Engine;
using BuildingActs.Pdf;
using BuildingActs.Scenes;
using BuildingActs.Tests.FullText;

namespace BuildingActs.Tests.Screens;

/// <summary>The bookmarks pane of an act without bookmarks (a user's own) on the real scene: the
/// outline built from its headings, the note saying so, and a tap on an entry going to its heading's line;
/// and a shipped act, with bookmarks, switched to the built outline and back.</summary>
[Collection(ScreensCollection.Name)]
public sealed class ReaderOutlineTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("reader-outline").FullName;
    private readonly string _library;

    public ReaderOutlineTests()
    {
        _library = Path.Combine(_root, "library");
        Copy(Path.Combine(AppContext.BaseDirectory, "Fixtures", "search"), _library);
        // The act 112 replaced by one with headings and no bookmarks.
        File.WriteAllBytes(Path.Combine(_library, "dokumenty", "112.pdf"), FixturePdfs.Pages(
            ["Ustawa z dnia 1 marca 2024 r.", "Rozdział 1", "Przepisy ogólne", "Art. 1. Ustawa określa zasady."],
            [.. Enumerable.Repeat("Tekst przepisu ciągnie się dalej.", 12), "Art. 2. Przepisy stosuje się odpowiednio, o których mowa w art. 1."],
            ["Rozdział 2", "Przepisy końcowe", "Art. 3. Ustawa wchodzi w życie po upływie 14 dni."]));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;
    private static PdfViewer Viewer => Reader.documentViewer!;

    private AppHost OpenAct(string path, string name, string? library = null)
    {
        var app = (library is null ? new AppHost() : new AppHost(library)).Started();
        Reader.Open(app.Main, app.Main.OnBack, [path, name]);
        app.Host.WaitUntil(() => Viewer.Document != null && !Viewer.IsLoading, "the act loads");
        app.Host.WaitUntil(() => !Reader.IsRestoringPosition, "the remembered place put back");
        app.Host.RunFor(0.9);
        return app;
    }

    /// <summary>The bookmarks pane's labels on show, in order (the tabs over it left out).</summary>
    private static List<string> PaneLines()
    {
        var labels = new List<TextLabel>();
        Viewer.LeftPanel.Find("Bookmarks")!.GetComponentsInChildren(labels, includeInactive: false);
        return labels.Select(l => l.PlainText).ToList();
    }

    private static SceneObject Row(string title)
    {
        var labels = new List<TextLabel>();
        Viewer.LeftPanel.Find("Bookmarks")!.GetComponentsInChildren(labels, includeInactive: false);
        return labels.First(l => l.PlainText == title).SceneObject.Parent!;
    }

    private static void Tap(AppHost app, SceneObject o)
    {
        app.Host.Tap(o.Transform.WorldRect.Center);
        app.Host.Frame(3);
    }

    [Fact]
    public void An_act_without_bookmarks_shows_the_outline_built_from_its_text_and_an_entry_goes_to_its_heading_s_line()
    {
        using var app = OpenAct("dokumenty/112.pdf", "112. Ustawa bez zakładek", _library);
        Tap(app, Reader.bookmarksViewButton!.SceneObject);
        app.Host.WaitUntil(() => Viewer.IsSidePanelShown, "the built outline shows");
        app.Host.Frame(2);

        Assert.True(Viewer.ShowsBuiltOutline);
        Assert.Equal(["Spis treści", ReaderScreen.ViewerTexts.BuiltOutlineNote, "Rozdział 1 Przepisy ogólne", "Rozdział 2 Przepisy końcowe"], PaneLines());

        Tap(app, Row("Rozdział 2 Przepisy końcowe"));
        app.Host.RunFor(0.5);
        Assert.Equal(2, Viewer.CurrentPage);

        // The first chapter opened shows its articles; the second goes to its own page.
        Tap(app, Row("Rozdział 1 Przepisy ogólne").Find("Arrow")!);
        Assert.Equal(["Art. 1.", "Art. 2."], PaneLines().Where(l => l.StartsWith("Art.", StringComparison.Ordinal)));
        // An entry goes to its heading's line, at the view's top with a little of the page above it, as a bookmark does; nothing is highlighted.
        Tap(app, Row("Art. 2."));
        app.Host.RunFor(0.5);
        var text = Viewer.Document!.GetPageText(1);
        var heading = Viewer.Document.GetCharBoxes(1)[text.IndexOf("Art. 2.", StringComparison.Ordinal)];
        double below = Viewer.Document.PageSizes[1].Height - heading.Top;
        Assert.True(below > 200, "the heading stands well down its page");
        Assert.Equal(1, Viewer.TopOfView.Page);
        Assert.InRange(Viewer.TopOfView.Top, below - 8, below - 4);
        Assert.Null(Viewer.CurrentHit);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void An_act_with_bookmarks_keeps_them_and_the_switch_shows_the_built_outline_and_back()
    {
        using var app = OpenAct("dokumenty/1.pdf", "1. Rozporządzenie w sprawie warunków technicznych obiektów, część 1");
        Tap(app, Reader.bookmarksViewButton!.SceneObject);
        app.Host.WaitUntil(() => Viewer.IsSidePanelShown, "the bookmarks show");
        app.Host.Frame(2);
        var bookmarks = PaneLines();
        Assert.False(Viewer.ShowsBuiltOutline);
        Assert.DoesNotContain(ReaderScreen.ViewerTexts.BuiltOutlineNote, bookmarks);
        Assert.Equal(ReaderScreen.ViewerTexts.ShowBuiltOutline, bookmarks[1]);

        Tap(app, Row(ReaderScreen.ViewerTexts.ShowBuiltOutline));
        app.Host.WaitUntil(() => Viewer.ShowsBuiltOutline, "the built outline replaces the bookmarks");
        app.Host.Frame(2);
        var built = PaneLines();
        Assert.Equal(ReaderScreen.ViewerTexts.BuiltOutlineNote, built[1]);
        Assert.Equal(ReaderScreen.ViewerTexts.ShowDocumentOutline, built[2]);
        // The shipped chapters' headings are one line, their titles the next: the same chapters.
        Assert.Equal(bookmarks.Count(l => l.StartsWith("Rozdział", StringComparison.Ordinal)),
            built.Count(l => l.StartsWith("Rozdział", StringComparison.Ordinal)));

        Tap(app, Row(ReaderScreen.ViewerTexts.ShowDocumentOutline));
        Assert.False(Viewer.ShowsBuiltOutline);
        Assert.Equal(bookmarks, PaneLines());
        Assert.Empty(app.Host.Exceptions);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
