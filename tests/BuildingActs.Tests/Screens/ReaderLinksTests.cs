using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Pdf;
using BuildingActs.Tests.FullText;

namespace BuildingActs.Tests.Screens;

/// <summary>References in an act's text followed in the reader: underlined with a hand over them, a
/// click going to the heading in the act, or to another act of the library at its article.</summary>
[Collection(ScreensCollection.Name)]
public sealed class ReaderLinksTests : IDisposable
{
    private const string PlanningTitle = "50. Ustawa z dnia 27 marca 2003 r. o planowaniu i zagospodarowaniu przestrzennym";
    private const string CitingTitle = "51. Rozporządzenie Ministra Rozwoju z dnia 11 września 2020 r. w sprawie projektu";

    private readonly string _library = Directory.CreateTempSubdirectory("buildingacts-links-").FullName;

    private static PDFActView Reader => AppViewHelper.Instance!.PDFActView!;
    private static PdfViewer Viewer => Reader.documentViewer!;

    public ReaderLinksTests()
    {
        Directory.CreateDirectory(Path.Combine(_library, "dokumenty"));
        File.WriteAllText(Path.Combine(_library, "dokumenty.xml"), $"""
            <?xml version="1.0" encoding="utf-8"?>
            <root>
              <katalog nazwa="architektoniczna" zdjecie="architektoniczna.jpg">
                <plik sciezka="dokumenty/50.pdf" tytul="{PlanningTitle}"/>
                <plik sciezka="dokumenty/51.pdf" tytul="{CitingTitle}"/>
              </katalog>
            </root>
            """);
        File.WriteAllBytes(Path.Combine(_library, "dokumenty", "50.pdf"), FixturePdfs.Pages(
            ["Art. 1. Ustawa określa zasady planowania.", "Art. 2. Ilekroć w ustawie jest mowa o planie."],
            ["Art. 6. 1. Ustalenia planu kształtują sposób", "wykonywania prawa własności.", "2. Każdy ma prawo do zagospodarowania terenu."]));
        File.WriteAllBytes(Path.Combine(_library, "dokumenty", "51.pdf"), FixturePdfs.Pages(
            ["§ 1. Rozporządzenie określa zakres projektu.", "§ 2. Projekt sporządza się zgodnie z § 4 i art. 6 ust. 2 ustawy z dnia",
             "27 marca 2003 r. o planowaniu i zagospodarowaniu przestrzennym (Dz. U. poz. 1).",
             "Projekt uwzględnia art. 7 ustawy z dnia 1 kwietnia 1999 r. o czymś nieznanym."],
            ["§ 3. Rysunki wykonuje się w skali.", "§ 4. 1. Projekt zawiera opis.", "2. Opis, o którym mowa w ust. 1, obejmuje dane.",
             "Zob. ustawy z dnia 27 marca 2003 r. o planowaniu i zagospodarowaniu przestrzennym oraz § 3."]));
    }

    public void Dispose()
    {
        try { Directory.Delete(_library, recursive: true); } catch (IOException) { }
    }

    private AppHost OpenCiting()
    {
        var app = new AppHost(_library).Started();
        Reader.Open(app.Main, app.Main.OnBack, ["dokumenty/51.pdf", CitingTitle]);
        app.Host.WaitUntil(() => Viewer.Document != null && !Viewer.IsLoading, "the act loads");
        app.Host.WaitUntil(() => !Reader.IsRestoringPosition, "the remembered place put back");
        app.Host.RunFor(0.9);
        return app;
    }

    /// <summary>The screen point in the middle of a link's first glyph, once the page's links are found.</summary>
    private static Vector2 PointOn(AppHost app, int page, string reference)
    {
        string text = "";
        app.Host.WaitUntil(() => Viewer.Document!.Text.TryGetPageText(page, out text!), "the page's text");
        int at = text.IndexOf(reference, StringComparison.Ordinal);
        Assert.True(at >= 0, $"no \"{reference}\" on page {page + 1}");
        app.Host.WaitUntil(() => Viewer.LinksOn(page).Any(l => l.Contains(at)), $"\"{reference}\" made a link");
        var boxes = Viewer.Document!.GetCharBoxesAsync(page, PdfPriority.Visible, default).Result;
        var box = boxes[at + 1];
        var rect = Viewer.PageScreenRect(page);
        var size = Viewer.Document.PageSizes[page];
        return new Vector2(rect.X + (box.Left + box.Right) / 2 / size.Width * rect.Width, rect.Y + (box.Bottom + box.Top) / 2 / size.Height * rect.Height);
    }

    /// <summary>Moves the pointer onto a link, as a reader does before clicking it, until it is underlined.</summary>
    private static void HoverOver(AppHost app, Vector2 point)
    {
        app.Host.WaitUntil(() =>
        {
            app.Host.PointerMove(point);
            return Viewer.HoveredLink is not null;
        }, "the pointer over the reference");
        // The shape follows in the frame after the page's lines came.
        app.Host.Frame();
    }

    private static string HitText() =>
        Viewer.CurrentHit is { } hit && Viewer.Document!.Text.TryGetPageText(hit.Page, out var text) ? text.Substring(hit.Start, hit.Count) : "";

    [Fact]
    public void A_reference_in_the_act_is_underlined_with_a_hand_over_it_and_a_click_goes_to_its_heading()
    {
        using var app = OpenCiting();
        var point = PointOn(app, 0, "§ 4");
        HoverOver(app, point);
        Assert.Equal(PointerCursor.Hand, app.Host.Services.Cursor);
        Assert.Equal("§ 4", Viewer.Document!.Text.TryGetPageText(0, out var text) ? text.Substring(Viewer.HoveredLink!.Value.Link.Start, Viewer.HoveredLink.Value.Link.Length) : "");

        // Off the text, no underline and no hand.
        app.Host.PointerMove(Viewer.PageScreenRect(0).Center with { Y = Viewer.PageScreenRect(0).Y + 10 });
        Assert.Null(Viewer.HoveredLink);
        Assert.NotEqual(PointerCursor.Hand, app.Host.Services.Cursor);

        // A drag that starts on the reference selects; a click follows it.
        app.Host.Drag(point, point + new Vector2(80, 0));
        app.Host.Frame(2);
        Assert.True(Viewer.HasSelection);
        Assert.Null(Viewer.CurrentHit);
        app.Host.RunFor(1);   // not a double click with the drag's press
        HoverOver(app, point);
        app.Host.Tap(point);
        app.Host.WaitUntil(() => Viewer.CurrentHit is not null, "the heading found");
        Assert.Equal((1, "§ 4."), (Viewer.CurrentHit!.Value.Page, HitText()));
        app.Host.WaitUntil(() => Viewer.HighlightsOf(1) is { Count: > 0 }, "the heading is painted");

        // "ust. 1" within § 4 leads to its first subsection.
        app.Host.RunFor(0.5);
        var within = PointOn(app, 1, "ust. 1");
        HoverOver(app, within);
        app.Host.Tap(within);
        app.Host.WaitUntil(() => HitText() == "1.", "the subsection found");
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void The_underline_of_a_reference_to_another_act_runs_under_its_characters_to_the_title_s_last_word_and_no_further()
    {
        using var app = OpenCiting();
        const string reference = "ustawy z dnia 27 marca 2003 r. o planowaniu i zagospodarowaniu przestrzennym";
        Viewer.GoToPage(1);
        app.Host.Frame(2);
        HoverOver(app, PointOn(app, 1, reference));
        Viewer.Document!.Text.TryGetPageText(1, out var text);
        var link = Viewer.HoveredLink!.Value.Link;
        Assert.Equal(reference, text!.Substring(link.Start, link.Length));

        // One line: one band, from the first glyph's left edge to the last one's right edge.
        var boxes = Viewer.Document.GetCharBoxes(1);
        var band = Assert.Single(Viewer.HoveredLinkBands);
        int first = link.Start, last = link.Start + reference.Length - 1;
        Assert.Equal((boxes[first].Left, boxes[last].Right), (band.Left, band.Right));
        Assert.True(band.Right < boxes[text.IndexOf("oraz", last, StringComparison.Ordinal)].Left, "the band reaches the word after the title");
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_reference_to_another_act_of_the_library_opens_it_at_its_article_and_an_unknown_act_is_no_link()
    {
        using var app = OpenCiting();
        var point = PointOn(app, 0, "art. 6 ust. 2 ustawy");
        int unknown = Viewer.Document!.Text.TryGetPageText(0, out var text) ? text.IndexOf("art. 7", StringComparison.Ordinal) : -1;
        Assert.DoesNotContain(Viewer.LinksOn(0), l => l.Contains(unknown));

        HoverOver(app, point);
        app.Host.Tap(point);
        app.Host.WaitUntil(() => Reader.path == "dokumenty/50.pdf" && Viewer.Document != null && !Viewer.IsLoading, "the cited act opens");
        Assert.Equal(PlanningTitle, Reader.pdfName);
        app.Host.WaitUntil(() => Viewer.CurrentHit is not null, "its article found");
        Assert.Equal((1, "2."), (Viewer.CurrentHit!.Value.Page, HitText()));
        app.Host.RunFor(0.5);
        Assert.Equal(1, Viewer.CurrentPage);

        // The back key returns to the citing act at the link, in one step; forward goes to the article again.
        app.Host.PressFullBack();
        app.Host.WaitUntil(() => Reader.path != "dokumenty/50.pdf" && Viewer.Document != null && !Viewer.IsLoading, "the citing act opens again");
        app.Host.Frame(2);
        Assert.Equal(0, Viewer.TopOfView.Page);
        Assert.False(Reader.CanGoBack);
        app.Host.PressForward();
        app.Host.WaitUntil(() => Reader.path == "dokumenty/50.pdf" && Viewer.Document != null && !Viewer.IsLoading, "the cited act opens again");
        app.Host.Frame(2);
        Assert.Equal(1, Viewer.CurrentPage);
        Assert.Empty(app.Host.Exceptions);
    }
}
