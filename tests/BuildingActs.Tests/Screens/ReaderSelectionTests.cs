using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs.Tests.Screens;

/// <summary>Selecting and copying in the reader, on a shipped act: the copy reads as the act does,
/// the menu speaks Polish, and Escape lets go of the selection before it closes the reader.</summary>
[Collection(ScreensCollection.Name)]
public sealed class ReaderSelectionTests
{
    private const string LawPath = "dokumenty/112.pdf";
    private const string LawName = "112. Ustawa – Prawo budowlane";

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;
    private static PdfViewer Viewer => Reader.documentViewer!;

    private static void OpenLaw(AppHost app)
    {
        Reader.Open(app.Main, app.Main.OnBack, [LawPath, LawName]);
        app.Host.WaitUntil(() => Viewer.Document != null && !Viewer.IsLoading, "the act loads");
        app.Host.WaitUntil(() => !Reader.IsRestoringPosition, "the remembered place put back");
        app.Host.RunFor(0.9);
        Viewer.GoToPage(0);
        app.Host.Frame();
    }

    private static string Copy(AppHost app, bool withReference)
    {
        app.Host.Services.ClipboardText = "";
        app.Host.PressKey(Key.C, control: true, shift: withReference);
        app.Host.WaitUntil(() => !Viewer.IsCopying && app.Host.Services.ClipboardText != "", "the copy on the clipboard");
        return app.Host.Services.ClipboardText;
    }

    [Fact]
    public void The_first_pages_copy_as_the_act_reads_and_a_quote_from_the_title_page_cites_its_page()
    {
        using var app = new AppHost().Started();
        OpenLaw(app);
        Viewer.Select(new TextPosition(0, 0), new TextPosition(2, 0));
        string text = Copy(app, withReference: false);

        Assert.False(text.AsSpan().ContainsAny(TextMarks.LineEndHyphen, TextMarks.Hidden), "a mark of the page text was copied");
        Assert.DoesNotContain('\u00AD', text);
        Assert.DoesNotContain("\r", text);
        Assert.DoesNotMatch(@"(?m)^[–-] ?\d+ ?[–-]$", text);   // no page number between the pages
        var lines = text.Split('\n');
        Assert.Contains(lines, l => l.StartsWith("Art. 1.", StringComparison.Ordinal));
        // A paragraph's lines are joined, a point set on two lines comes out on one, and no copied
        // line of the body (the title's lines are centred, each its own) goes on in lower case.
        Assert.Contains("1) budowli piętrzącej – należy przez to rozumieć budowlę, która spiętrza wodę powyżej naturalnego poziomu i utrzymuje różnicę poziomów;", lines);
        Assert.DoesNotContain(lines.SkipWhile(l => !l.StartsWith("Art. 1.", StringComparison.Ordinal)), l => l.Length > 0 && char.IsLower(l[0]));

        string quoted = Copy(app, withReference: true);
        Assert.Equal("„" + text + "”\n(Ustawa – Prawo budowlane, s. 1–2)", quoted);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_quote_from_an_article_cites_the_article_with_the_act_in_the_genitive()
    {
        using var app = new AppHost().Started();
        OpenLaw(app);
        var text = Viewer.Document!.Text;
        TextPosition at = default;
        app.Host.WaitUntil(() =>
        {
            for (int page = 0; page < 3; page++)
            {
                if (!text.TryGetPageText(page, out var pageText)) return false;
                int i = pageText.IndexOf("Art. 2.", StringComparison.Ordinal);
                if (i >= 0) { at = new TextPosition(page, i); return true; }
            }
            return false;
        }, "the first pages' text, with Art. 2");
        Viewer.Select(at, at with { Index = at.Index + 30 });

        string quoted = Copy(app, withReference: true);
        Assert.StartsWith("„Art. 2.", quoted);
        Assert.Matches(@"”\n\(art\. 2( ust\. 1)? ustawy – Prawo budowlane\)$", quoted);
    }

    [Fact]
    public void The_menu_offers_both_copies_in_polish_and_escape_lets_go_of_the_selection_before_closing_the_reader()
    {
        using var app = new AppHost().Started();
        OpenLaw(app);
        app.Host.PointerMove(Viewer.Transform.WorldRect.Center);
        app.Host.PressKey(Key.A, control: true);
        Assert.True(Viewer.HasSelection);

        app.Host.RightClick(Viewer.Transform.WorldRect.Center);
        Assert.True(Viewer.IsSelectionMenuOpen);
        Assert.Equal(["Kopiuj", "Kopiuj z oznaczeniem przepisu"], Viewer.SelectionMenu.Labels);
        app.Host.PressBack();
        Assert.False(Viewer.IsSelectionMenuOpen);
        Assert.True(Viewer.HasSelection);

        app.Host.PressBack();
        Assert.False(Viewer.HasSelection);
        app.Host.RunFor(1);
        Assert.True(Reader.SceneObject.ActiveSelf, "the first Escape closed the reader");
        app.Host.PressBack();
        app.Host.RunFor(1);
        Assert.False(Reader.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_full_back_key_closes_the_selection_menu_lets_go_of_the_selection_and_then_closes_the_reader_one_press_each()
    {
        using var app = new AppHost().Started();
        OpenLaw(app);
        app.Host.PointerMove(Viewer.Transform.WorldRect.Center);
        app.Host.PressKey(Key.A, control: true);
        app.Host.RightClick(Viewer.Transform.WorldRect.Center);
        Assert.True(Viewer.IsSelectionMenuOpen);

        app.Host.PressFullBack();
        app.Host.RunFor(1);
        Assert.False(Viewer.IsSelectionMenuOpen);
        Assert.True(Viewer.HasSelection);
        Assert.True(Reader.SceneObject.ActiveSelf, "the key that closed the menu closed the reader too");

        app.Host.PressFullBack();
        app.Host.RunFor(1);
        Assert.False(Viewer.HasSelection);
        Assert.True(Reader.SceneObject.ActiveSelf, "the key that let go of the selection closed the reader too");

        app.Host.PressFullBack();
        app.Host.RunFor(1);
        Assert.False(Reader.SceneObject.ActiveSelf);
        Assert.Equal(0, app.Host.Services.SentToBackground);
    }
}
