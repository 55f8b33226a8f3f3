using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs.Tests.Screens;

/// <summary>The reader's go-to box on the real scene with a shipped act: Ctrl+G or its button, an
/// article found and highlighted, and what the act lacks said in the box.</summary>
[Collection(ScreensCollection.Name)]
public sealed class ReaderGoToTests
{
    private const string ActPath = "dokumenty/1.pdf";
    private const string ActName = "1. Rozporządzenie w sprawie warunków technicznych obiektów, część 1";

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;
    private static PdfViewer Viewer => Reader.documentViewer!;
    private static ArticleGoToPanel Box => Reader.goToPanel!;

    private static AppHost OpenAct()
    {
        var app = new AppHost().Started();
        Reader.Open(app.Main, app.Main.OnBack, [ActPath, ActName]);
        app.Host.WaitUntil(() => Viewer.Document != null && !Viewer.IsLoading, "the act loads");
        app.Host.WaitUntil(() => !Reader.IsRestoringPosition, "the remembered place put back");
        app.Host.RunFor(0.9);
        return app;
    }

    /// <summary>Replaces the field's text, presses Enter and waits until the act's text has been searched.</summary>
    private static void GoTo(AppHost app, string text)
    {
        app.Host.PressKey(Key.A, control: true);
        app.Host.Type(text, Key.Enter);
        app.Host.WaitUntil(() => !Box.IsFinding, "the act's text is searched");
        app.Host.Frame();
    }

    private static string TextOf(PdfSearchHit hit) =>
        Viewer.Document!.Text.TryGetPageText(hit.Page, out var text) ? text.Substring(hit.Start, hit.Count) : "";

    [Fact]
    public void Ctrl_G_and_an_article_take_the_viewer_to_its_heading_and_highlight_it()
    {
        using var app = OpenAct();
        app.Host.PressKey(Key.G, control: true);
        Assert.True(Box.IsOpen);
        Assert.True(Box.input!.IsEditing);
        // Art. 15 opens page 4 of the act.
        GoTo(app, "Art. 15");

        Assert.False(Box.IsOpen);
        var hit = Viewer.CurrentHit!.Value;
        Assert.Equal((3, "Art. 15."), (hit.Page, TextOf(hit)));
        app.Host.WaitUntil(() => Viewer.HighlightsOf(3) is { Count: > 0 }, "the heading is painted");
        app.Host.RunFor(0.5);
        Assert.Equal(3, Viewer.CurrentPage);
        // The heading's line is on the screen.
        var page = Viewer.PageScreenRect(3);
        var line = Viewer.HighlightsOf(3)![0];
        float lineY = page.Y + line.Bottom / Viewer.Document!.PageSizes[3].Height * page.Height;
        var area = Viewer.Transform.WorldRect;
        Assert.InRange(lineY, area.Y, area.YMax);

        // A subsection further on, whose article runs past a line that starts with a reference to another.
        app.Host.PressKey(Key.G, control: true);
        GoTo(app, "art 55 ust 2");
        Assert.Equal((9, "2."), (Viewer.CurrentHit!.Value.Page, TextOf(Viewer.CurrentHit.Value)));
        app.Host.WaitUntil(() => Viewer.HighlightsOf(9) is { Count: > 0 }, "the subsection is painted");
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void What_the_act_lacks_is_said_in_the_box_a_page_number_goes_to_the_page_and_Escape_closes_the_box_first()
    {
        using var app = OpenAct();
        app.Host.Tap(Reader.goToButton!.Transform.WorldRect.Center);
        Assert.True(Box.IsOpen);

        foreach (var (text, message) in new[]
        {
            ("Art. 287", "Nie znaleziono art. 287."),
            ("§ 12", "Nie znaleziono § 12."),
            ("art 286 ust 2", "Nie znaleziono art. 286 ust. 2."),
            ("500", "Nie ma strony 500."),
            ("strona", "Wpisz numer artykułu, paragrafu lub strony."),
        })
        {
            GoTo(app, text);
            Assert.Equal((true, message), (Box.IsOpen, Box.Message));
            Assert.Equal(0, Viewer.CurrentPage);
        }
        // A pasted screenful is cut, and nothing hangs on it.
        Box.input!.Text = new string('9', 100_000);
        Assert.Equal(ArticleQuery.MaxLength, Box.input.Text.Length);

        GoTo(app, "3");
        Assert.False(Box.IsOpen);
        Assert.Equal(2, Viewer.CurrentPage);

        // Reopened, the box holds the last entry selected, so typing replaces it; Escape closes the
        // box, and only the next one the reader.
        app.Host.PressKey(Key.G, control: true);
        Assert.False(Viewer.IsEnteringPage);
        Assert.Equal("3", Box.input.SelectedText);
        app.Host.PressBack();
        app.Host.RunFor(1);
        Assert.False(Box.IsOpen);
        Assert.True(Reader.SceneObject.ActiveSelf);
        app.Host.PressKey(Key.G, control: true);
        Box.input.DeactivateInputField();
        app.Host.PressBack();
        app.Host.RunFor(1);
        Assert.True(Reader.SceneObject.ActiveSelf);
        app.Host.PressBack();
        app.Host.RunFor(1);
        Assert.False(Reader.SceneObject.ActiveSelf);
        Assert.Empty(app.Host.Exceptions);
    }
}
