using BuildingActs.Engine;

namespace BuildingActs.Pdf.Tests.Viewer;

/// <summary>The outline the app builds from a document's text, handed to the viewer: shown under
/// its note for a document without bookmarks, offered by a switch beside a document's own.</summary>
public class ViewerBuiltOutlineTests
{
    private static readonly PdfViewerTexts Texts = ViewerScene.Texts with
    {
        BuiltOutlineNote = "Spis z tekstu",
        ShowBuiltOutline = "Pokaż spis z tekstu",
        ShowDocumentOutline = "Pokaż zakładki",
    };

    private static readonly IReadOnlyList<PdfOutlineEntry> Built =
        [new("Rozdział 1", 0, [new("Art. 5.", 3, [])]), new("Rozdział 2", 10, [])];

    /// <summary>A builder the test completes: the documents it was asked for, and their tokens.</summary>
    private sealed class Builder
    {
        public readonly List<(PdfDocument Document, CancellationToken Token)> Calls = [];
        public readonly TaskCompletionSource<IReadOnlyList<PdfOutlineEntry>> Outline = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<IReadOnlyList<PdfOutlineEntry>> Build(PdfDocument document, CancellationToken token)
        {
            Calls.Add((document, token));
            return Outline.Task;
        }
    }

    private static (ViewerScene Scene, Builder Builder) Open(byte[] pdf)
    {
        var s = new ViewerScene();
        var builder = new Builder();
        s.Viewer.Texts = Texts;
        s.Viewer.OutlineBuilder = builder.Build;
        s.LoadAndSettle(pdf);
        return (s, builder);
    }

    private static void Tap(ViewerScene s, SceneObject o)
    {
        s.Host.Tap(o.Transform.WorldRect.Center);
        s.Host.Frame(2);
    }

    [Fact]
    public void A_document_without_bookmarks_shows_the_built_outline_under_its_note_and_its_entries_go_to_their_pages()
    {
        var (s, builder) = Open(TestPdfs.Long);
        Assert.Empty(builder.Calls);
        s.Viewer.ShowBookmarks = true;
        s.RunUntil(() => s.Viewer.OutlineKnown && builder.Calls.Count == 1, "the document's outline read, and found empty");
        Assert.Same(s.Document, builder.Calls[0].Document);
        s.Host.Frame(3);
        Assert.False(s.Viewer.IsSidePanelShown);

        builder.Outline.SetResult(Built);
        s.RunUntil(() => s.Viewer.IsSidePanelShown, "the built outline shown");
        s.Host.Frame(2);
        Assert.True(s.Viewer.ShowsBuiltOutline);
        Assert.NotNull(s.BookmarkRow("Spis z tekstu"));
        Assert.Null(s.BookmarkRow("Pokaż zakładki"));

        Tap(s, s.BookmarkRow("Rozdział 1")!.Find("Arrow")!);
        Tap(s, s.BookmarkRow("Art. 5.")!);
        s.RunUntil(() => s.Viewer.CurrentPage == 3, "the article's page shown");
        Assert.Single(builder.Calls);

        // The document goes: the build still under way for it would be of no use.
        var token = builder.Calls[0].Token;
        s.Viewer.Unload();
        Assert.True(token.IsCancellationRequested);
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void A_document_with_bookmarks_keeps_them_until_the_switch_asks_for_the_built_outline()
    {
        var (s, builder) = Open(TestPdfs.Act);
        s.Viewer.ShowBookmarks = true;
        s.RunUntil(() => s.Viewer.IsSidePanelShown, "the bookmarks shown");
        s.Host.Frame(2);
        Assert.Empty(builder.Calls);
        Assert.NotNull(s.BookmarkRow("Rozdział 2. Organy"));
        Assert.Null(s.BookmarkRow("Spis z tekstu"));

        Tap(s, s.BookmarkRow("Pokaż spis z tekstu")!);
        Assert.True(s.Viewer.ShowBuiltOutline);
        Assert.Single(builder.Calls);
        // The bookmarks stay until the built outline is there.
        Assert.NotNull(s.BookmarkRow("Rozdział 2. Organy"));
        builder.Outline.SetResult(Built);
        s.RunUntil(() => s.Viewer.ShowsBuiltOutline, "the built outline in place of the bookmarks");
        s.Host.Frame(2);
        Assert.NotNull(s.BookmarkRow("Spis z tekstu"));
        Assert.NotNull(s.BookmarkRow("Rozdział 2"));
        Assert.Null(s.BookmarkRow("Rozdział 2. Organy"));

        Tap(s, s.BookmarkRow("Pokaż zakładki")!);
        Assert.False(s.Viewer.ShowBuiltOutline);
        Assert.NotNull(s.BookmarkRow("Rozdział 2. Organy"));
        Assert.Single(builder.Calls);
        Assert.Empty(s.Host.Exceptions);
    }
}
