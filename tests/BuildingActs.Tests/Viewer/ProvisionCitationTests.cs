using BuildingActs.Catalogue;
using BuildingActs.Pdf;

namespace BuildingActs.Tests.Viewer;

/// <summary>The citation of a quote: the provision where the selection starts, ranges over several
/// units, the page where there is no article, and the act's title in the genitive.</summary>
public sealed class ProvisionCitationTests
{
    private const string Statute = "Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane";

    private static string Page(params string[] lines) => string.Join("\r\n", lines);

    // A small act written as PDFium gives its text: subsections, points and letters, an article whose
    // points stand directly under it, units running on to the next page, a continuation line that
    // begins with a year or "Działka", a chapter heading and an annex of numbered rubrics.
    private static readonly string[] Act =
    [
        Page("– 1 –",
            "USTAWA",
            "z dnia 7 lipca 1994 r.",
            "Prawo budowlane",
            "Rozdział 1.",
            "Przepisy ogólne",
            "Art. 1. Ustawa określa zasady projektowania.",
            "Art. 2. Ilekroć w ustawie jest mowa o:",
            "1) budynku – należy przez to rozumieć obiekt;",
            "2) budowli – należy przez to rozumieć obiekt inny niż budynek.",
            "Art. 11. 1. Odległość budynku od granicy działki budowlanej nie może być mniejsza niż 12,0 m.",
            "2. Odległość tablicy od krawędzi jezdni nie może być mniejsza niż 4,0 m, zgodnie z Dz. U. z",
            "2021. poz. 2351, a także gdy",
            "Działka budowlana ma dostęp do drogi.",
            "3. Właściwy organ prowadzi ewidencję, która zawiera:",
            "1) imię i nazwisko kierownika budowy;",
            "2) dane nieruchomości:",
            "a) adres,",
            "b) numer działki ewidencyjnej;"),
        Page("– 2 –",
            "c) obręb;",
            "3) datę zgłoszenia.",
            "3a. Ewidencję prowadzi się w postaci elektronicznej.",
            "Art. 12. Teren budowy należy wykonywać w sposób wykluczający pożar.",
            "Rozdział 2.",
            "Przepisy końcowe",
            "Art. 13. Ustawa wchodzi w życie po upływie 30 dni."),
        Page("– 3 –",
            "Załącznik do ustawy",
            "1. TEREN BUDOWY",
            "Wskazuje się granice terenu budowy."),
    ];

    /// <summary>The place where <paramref name="snippet"/> first appears in the act, or just after it.</summary>
    private static TextPosition Place(string[] pages, string snippet, bool after = false)
    {
        for (int page = 0; page < pages.Length; page++)
        {
            int at = pages[page].IndexOf(snippet, StringComparison.Ordinal);
            if (at >= 0) return new TextPosition(page, after ? at + snippet.Length : at);
        }
        throw new ArgumentException($"\"{snippet}\" is not in the act", nameof(snippet));
    }

    private static string Cite(string[] pages, string from, string? to = null, string title = Statute) =>
        ProvisionCitation.For(title, page => (uint)page < (uint)pages.Length ? pages[page] : null,
            Place(pages, from), Place(pages, to ?? from, after: true));

    [Theory]
    // The issue's own example, from the text after the subsection's marker, from the marker, from the heading.
    [InlineData("Odległość budynku", "12,0 m.", "art. 11 ust. 1")]
    [InlineData("1. Odległość budynku", "12,0 m.", "art. 11 ust. 1")]
    [InlineData("Art. 11. 1.", "12,0 m.", "art. 11")]
    [InlineData("Ustawa określa", null, "art. 1")]
    // Points directly under the article, and under a subsection; letters under a point, one on the next page.
    [InlineData("budowli", null, "art. 2 pkt 2")]
    [InlineData("imię i nazwisko", null, "art. 11 ust. 3 pkt 1")]
    [InlineData("numer działki", null, "art. 11 ust. 3 pkt 2 lit. b")]
    [InlineData("obręb", null, "art. 11 ust. 3 pkt 2 lit. c")]
    [InlineData("datę zgłoszenia", null, "art. 11 ust. 3 pkt 3")]
    // An inserted subsection after the points; a year and "Działka" at a line's start are text, not units.
    [InlineData("Ewidencję prowadzi", null, "art. 11 ust. 3a")]
    [InlineData("poz. 2351", null, "art. 11 ust. 2")]
    [InlineData("Działka budowlana", null, "art. 11 ust. 2")]
    // Ranges at the deepest level both ends share; a unit's lead-in and its point share the unit.
    [InlineData("Odległość budynku", "4,0 m", "art. 11 ust. 1–2")]
    [InlineData("Odległość budynku", "Ewidencję prowadzi", "art. 11 ust. 1–3a")]
    [InlineData("imię i nazwisko", "datę zgłoszenia", "art. 11 ust. 3 pkt 1–3")]
    [InlineData("adres", "obręb", "art. 11 ust. 3 pkt 2 lit. a–c")]
    [InlineData("Właściwy organ", "adres", "art. 11 ust. 3")]
    [InlineData("Odległość budynku", "pożar.", "art. 11–12")]
    [InlineData("Art. 2.", "Art. 13.", "art. 2–13")]
    public void A_selection_cites_the_provision_it_starts_in_or_the_range_it_covers(string from, string? to, string reference) =>
        Assert.Equal($"({reference} ustawy z dnia 7 lipca 1994 r. – Prawo budowlane)", Cite(Act, from, to));

    [Theory]
    // The title block and a chapter's title come before any article; the annex after the last.
    [InlineData("Prawo budowlane", null, "s. 1")]
    [InlineData("Przepisy końcowe", null, "s. 2")]
    [InlineData("TEREN BUDOWY", "granice", "s. 3")]
    [InlineData("Rozdział 2.", "Wskazuje", "s. 2–3")]
    public void A_selection_outside_any_article_cites_its_page(string from, string? to, string pages) =>
        Assert.Equal($"({Statute}, {pages})", Cite(Act, from, to));

    [Fact]
    public void A_selection_from_an_article_into_the_annex_cites_the_article_it_starts_in() =>
        Assert.Equal("(art. 13 ustawy z dnia 7 lipca 1994 r. – Prawo budowlane)", Cite(Act, "Ustawa wchodzi", "granice"));

    // A regulation: paragraphs (§) with subsections, and a document that is no act at all.
    private static readonly string[] Regulation =
    [
        Page("– 1 –",
            "§ 12. 1. Budynek sytuuje się w odległości od granicy działki nie mniejszej niż:",
            "1) 4 m – od ściany z oknami;",
            "2) 3 m – od ściany bez okien.",
            "2. Przepis ust. 1 stosuje się do budynków gospodarczych.",
            "§ 13. Rozporządzenie wchodzi w życie po upływie 14 dni."),
    ];

    [Theory]
    [InlineData("3 m", null, "(§ 12 ust. 1 pkt 2 rozporządzenia Ministra Infrastruktury z dnia 12 kwietnia 2002 r. w sprawie warunków technicznych)")]
    [InlineData("Przepis ust. 1", "14 dni.", "(§ 12–13 rozporządzenia Ministra Infrastruktury z dnia 12 kwietnia 2002 r. w sprawie warunków technicznych)")]
    public void A_regulation_cites_its_paragraphs(string from, string? to, string citation) =>
        Assert.Equal(citation, Cite(Regulation, from, to, "Rozporządzenie Ministra Infrastruktury z dnia 12 kwietnia 2002 r. w sprawie warunków technicznych"));

    [Theory]
    [InlineData("", "(art. 11 ust. 1)", "(s. 1)")]
    [InlineData("Wytyczne projektowania", "(art. 11 ust. 1 Wytyczne projektowania)", "(Wytyczne projektowania, s. 1)")]
    public void A_title_that_is_blank_or_no_act_type_is_left_out_or_kept(string title, string inArticle, string onPage)
    {
        Assert.Equal(inArticle, Cite(Act, "Odległość budynku", null, title));
        Assert.Equal(onPage, Cite(Act, "Przepisy ogólne", null, title));
    }

    [Fact]
    public void A_selection_given_end_first_or_starting_on_a_line_break_cites_the_same()
    {
        string[] pages = Act;
        string Of(TextPosition a, TextPosition b) => ProvisionCitation.For(Statute, p => pages[p], a, b);
        var start = Place(pages, "Odległość budynku");
        var end = Place(pages, "4,0 m", after: true);
        Assert.Equal(Of(start, end), Of(end, start));
        // From the line break before "Art. 12." to its end: the article, not the one before it.
        var breakBefore = Place(pages, "\r\nArt. 12.");
        Assert.Equal("(art. 12 ustawy z dnia 7 lipca 1994 r. – Prawo budowlane)", Of(breakBefore, Place(pages, "pożar.", after: true)));
    }

    [Fact]
    public void A_page_not_yet_read_before_the_selection_gives_the_page_and_is_named()
    {
        // "c) obręb;" lies in art. 11 whose heading is on the first page.
        var place = Place(Act, "obręb");
        Assert.Null(ProvisionLocator.Locate(p => p == 0 ? null : Act[p], place, out int missing));
        Assert.Equal(0, missing);
        Assert.Equal($"({Statute}, s. 2)", ProvisionCitation.For(Statute, p => p == 0 ? null : Act[p], place, place with { Index = place.Index + 5 }));
    }

    // ---- the shipped act ---------------------------------------------------------------------

    private static PdfDocument OpenShipped(string file) =>
        PdfDocument.Open(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "dokumenty", file))).Document!;

    private static async Task<TextPosition> PlaceIn(PdfTextStore text, int page, string snippet, bool after = false)
    {
        string pageText = await text.WhenPageReady(page);
        int at = pageText.IndexOf(snippet, StringComparison.Ordinal);
        Assert.True(at >= 0, $"\"{snippet}\" is on page {page + 1}");
        return new TextPosition(page, after ? at + snippet.Length : at);
    }

    [Theory]
    // The issue's example, word for word, on the act's third page.
    [InlineData(2, "Odległość budynku od granicy działki budowlanej nie może być mniejsza niż 12,0 m.", 2, null, "art. 11 ust. 1")]
    [InlineData(2, "informację o wniesionych", 2, null, "art. 11 ust. 3 pkt 2")]
    // A point at the top of a page, its article's heading on the page before.
    [InlineData(1, "mieć klasę odporności", 1, null, "art. 3 ust. 1 pkt 2")]
    [InlineData(0, "obiekcie budowlanym", 0, null, "art. 2 pkt 4")]
    [InlineData(2, "Art. 11.", 2, "rodzaj, zakres i sposób wykonania.", "art. 11–12")]
    [InlineData(2, "Odległość budynku", 2, "datę zawiadomienia o zakończeniu budowy.", "art. 11 ust. 1–3")]
    // Art. 211 runs on to the next page.
    [InlineData(36, "Przepis ust. 1 stosuje się odpowiednio do urządzeń", 36, null, "art. 211 ust. 2")]
    public async Task The_shipped_statute_is_cited_by_its_own_structure(int page, string from, int endPage, string? to, string reference)
    {
        using var document = OpenShipped("12.pdf");
        var start = await PlaceIn(document.Text, page, from);
        var end = await PlaceIn(document.Text, endPage, to ?? from, after: true);
        // Waiting for the pages the walk back needs, on a freshly opened act.
        string cited = await ProvisionCitation.ForAsync(Statute, document.Text, start, end).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal($"({reference} ustawy z dnia 7 lipca 1994 r. – Prawo budowlane)", cited);
        // Once those pages are in, the answer that never waits is the same.
        Assert.Equal(cited, ProvisionCitation.For(Statute, document.Text, start, end));
    }

    [Fact]
    public async Task The_shipped_statute_quotes_the_example_as_the_issue_writes_it()
    {
        using var document = OpenShipped("12.pdf");
        const string quote = "Odległość budynku od granicy działki budowlanej nie może być mniejsza niż 12,0 m.";
        var start = await PlaceIn(document.Text, 2, quote);
        string cited = await ProvisionCitation.ForAsync(Statute, document.Text, start, start with { Index = start.Index + quote.Length });
        Assert.Equal("„Odległość budynku od granicy działki budowlanej nie może być mniejsza niż 12,0 m.”\n"
                     + "(art. 11 ust. 1 ustawy z dnia 7 lipca 1994 r. – Prawo budowlane)", ProvisionCitation.Quote(quote, cited));
    }

    [Fact]
    public async Task The_shipped_statutes_title_page_and_annex_are_cited_by_their_page()
    {
        using var document = OpenShipped("12.pdf");
        int last = document.PageCount - 1;
        var annex = await PlaceIn(document.Text, last, "Załącznik do ustawy");
        Assert.Equal($"({Statute}, s. {last + 1})", await ProvisionCitation.ForAsync(Statute, document.Text, annex, annex with { Index = annex.Index + 20 }));
        var title = await PlaceIn(document.Text, 0, "Prawo budowlane");
        Assert.Equal($"({Statute}, s. 1)", await ProvisionCitation.ForAsync(Statute, document.Text, title, title with { Index = title.Index + 15 }));
    }

    // ---- the act's title in the genitive -------------------------------------------------------

    // The type words of the shipped catalogue's titles and their genitives; a title of another type
    // fails the catalogue test below until its genitive is written here.
    private static readonly Dictionary<string, string> s_catalogueTypes = new()
    {
        ["Ustawa"] = "ustawy",
        ["Rozporządzenie"] = "rozporządzenia",
    };

    public static TheoryData<string> CatalogueTitles()
    {
        var index = CatalogueIndex.Load(new BuildingActs.Engine.Resources(Path.Combine(AppContext.BaseDirectory, "Resources"), BuildingActs.Engine.DiagnosticLog.InMemory()));
        var data = new TheoryData<string>();
        foreach (var title in index.AllDocuments().Select(d => DocumentNumbering.DisplayTitle(d.Title)).Distinct()) data.Add(title);
        return data;
    }

    [Theory]
    [MemberData(nameof(CatalogueTitles))]
    public void Every_title_of_the_shipped_catalogue_is_put_into_the_genitive(string title)
    {
        string type = title[..title.IndexOf(' ')];
        Assert.True(s_catalogueTypes.TryGetValue(type, out var genitive), $"a genitive for \"{type}\" is written in this test");
        Assert.Equal(genitive + title[type.Length..], ActGenitive.Of(title));
    }

    [Fact]
    public void The_shipped_catalogue_has_titles_of_every_type_it_is_tested_with()
    {
        var types = ((IEnumerable<object[]>)CatalogueTitles()).Select(row => (string)row[0]).Select(title => title[..title.IndexOf(' ')]);
        Assert.Equal(s_catalogueTypes.Keys.Order(), types.Distinct().Order());
    }

    [Theory]
    [InlineData("Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane", "ustawy z dnia 7 lipca 1994 r. – Prawo budowlane")]
    [InlineData("Rozporządzenie Ministra Infrastruktury z dnia 12 kwietnia 2002 r. w sprawie warunków technicznych, jakim powinny odpowiadać budynki i ich usytuowanie",
        "rozporządzenia Ministra Infrastruktury z dnia 12 kwietnia 2002 r. w sprawie warunków technicznych, jakim powinny odpowiadać budynki i ich usytuowanie")]
    [InlineData("Rozporządzenie Rady Ministrów z dnia 10 września 2019 r. w sprawie przedsięwzięć mogących znacząco oddziaływać na środowisko",
        "rozporządzenia Rady Ministrów z dnia 10 września 2019 r. w sprawie przedsięwzięć mogących znacząco oddziaływać na środowisko")]
    [InlineData("Obwieszczenie Marszałka Sejmu Rzeczypospolitej Polskiej z dnia 2 grudnia 2020 r. w sprawie ogłoszenia jednolitego tekstu ustawy – Prawo budowlane",
        "obwieszczenia Marszałka Sejmu Rzeczypospolitej Polskiej z dnia 2 grudnia 2020 r. w sprawie ogłoszenia jednolitego tekstu ustawy – Prawo budowlane")]
    // A statute that is a code keeps the code's name as the title has it.
    [InlineData("Ustawa z dnia 14 czerwca 1960 r. – Kodeks postępowania administracyjnego", "ustawy z dnia 14 czerwca 1960 r. – Kodeks postępowania administracyjnego")]
    [InlineData("Konstytucja Rzeczypospolitej Polskiej z dnia 2 kwietnia 1997 r.", "Konstytucji Rzeczypospolitej Polskiej z dnia 2 kwietnia 1997 r.")]
    [InlineData("Uchwała nr 12 Rady Miasta z dnia 5 maja 2020 r.", "uchwały nr 12 Rady Miasta z dnia 5 maja 2020 r.")]
    [InlineData("USTAWA z dnia 7 lipca 1994 r. – Prawo budowlane", "ustawy z dnia 7 lipca 1994 r. – Prawo budowlane")]
    // No act type known: kept as it is, a bare code included; "Ustawowe" is not "Ustawa".
    [InlineData("Kodeks cywilny", "Kodeks cywilny")]
    [InlineData("Wytyczne projektowania dróg", "Wytyczne projektowania dróg")]
    [InlineData("Ustawowe zasady", "Ustawowe zasady")]
    [InlineData("  Ustawa z dnia 1 marca 2000 r. ", "ustawy z dnia 1 marca 2000 r.")]
    [InlineData("Ustawa", "ustawy")]
    [InlineData("", "")]
    public void A_title_is_put_into_the_genitive(string title, string genitive) => Assert.Equal(genitive, ActGenitive.Of(title));
}
