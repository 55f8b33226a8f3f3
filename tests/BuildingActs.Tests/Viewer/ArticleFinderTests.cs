using BuildingActs.Pdf;

namespace BuildingActs.Tests.Viewer;

/// <summary>Where the finder places an article, a paragraph or a subsection: on small acts written
/// as PDFium gives their text (lines ended by "\r\n", the page number on the first line), and on a shipped act.</summary>
public sealed class ArticleFinderTests
{
    private static string Page(params string[] lines) => string.Join("\r\n", lines);

    /// <summary>The text the finder's hit covers, and its page.</summary>
    private static (int Page, string Text)? Found(string query, params string[] pages)
    {
        var hit = ArticleFinder.Find(ArticleQuery.Parse(query)!, pages);
        return hit is { } h ? (h.Page, pages[h.Page].Substring(h.Start, h.Count)) : null;
    }

    // A statute: chapters of articles, subsections and points, references to other articles in its
    // sentences (one carried to a line's start), a line starting with a word that begins like a heading, and an annex of numbered rubrics after the last article.
    private static readonly string[] Statute =
    [
        Page("– 1 –",
            "Rozdział 1.",
            "Przepisy ogólne",
            "Art. 1. Ustawa określa zasady projektowania, o których mowa w art. 29 ust. 2.",
            "Art. 2. 1. Do robót stosuje się odpowiednio przepisy",
            "art. 29. Minister określi wymagania.",
            "2. Przepis ust. 1 stosuje się odpowiednio.",
            "Art. 29. Wniosek zawiera w szczególności:",
            "1) harmonogram robót;",
            "2) opinie i uzgodnienia."),
        Page("– 2 –",
            "Art. 29a. 1. Inwestor przekazuje właściwemu organowi informację.",
            "2. Przepisu ust. 1 nie stosuje się do obiektów tymczasowych, gdy",
            "Działka budowlana ma dostęp do drogi.",
            "3. Inwestor zawiadamia organ.",
            "Rozdział 2.",
            "Przepisy końcowe",
            "Art. 30. 1. Ustawa wchodzi w życie po upływie 30 dni.",
            "2. Przepisy dotychczasowe zachowują moc."),
        Page("– 3 –",
            "3. Akty wykonawcze wydaje się w terminie roku.",
            "Załącznik do ustawy",
            "4. ODPROWADZANIE ŚCIEKÓW",
            "Określa się sposób odprowadzania ścieków."),
    ];

    [Theory]
    // The heading, not the reference inside a sentence nor the one carried to a line's start.
    [InlineData("art 29", 0, "Art. 29.")]
    [InlineData("art 29a", 1, "Art. 29a.")]
    [InlineData("art 2", 0, "Art. 2.")]
    // Subsections: the first on the heading's line, a later one on the next page, not one of another article.
    [InlineData("art 29a ust 1", 1, "1.")]
    [InlineData("art 29a ust 2", 1, "2.")]
    [InlineData("art 2 ust 2", 0, "2.")]
    // A line that starts with "Działka" is no "Dział" heading ending the article.
    [InlineData("art 29a ust 3", 1, "3.")]
    [InlineData("art 30 ust 3", 2, "3.")]
    public void An_article_or_subsection_is_found_at_its_heading(string query, int page, string text) =>
        Assert.Equal((page, text), Found(query, Statute));

    [Theory]
    [InlineData("art 31")]
    [InlineData("art 29b")]
    [InlineData("art 3")]
    [InlineData("§ 29")]
    // Art. 29 has points, no subsections; ust. 2 of Art. 29a lies in another article.
    [InlineData("art 29 ust 2")]
    [InlineData("art 1 ust 1")]
    // The annex's "4." is no subsection of the last article.
    [InlineData("art 30 ust 4")]
    public void A_place_the_act_lacks_is_not_found(string query) => Assert.Null(Found(query, Statute));

    // A regulation: paragraphs, with references to them in sentences.
    private static readonly string[] Regulation =
    [
        Page("– 1 –",
            "ROZPORZĄDZENIE",
            "§ 1. Rozporządzenie określa warunki, o których mowa w § 12 ust. 2.",
            "§ 12. 1. Budynek sytuuje się w odległości od granicy działki nie mniejszej niż:",
            "1) 4 m – od ściany z oknami;",
            "2) 3 m – od ściany bez okien.",
            "2. Przepis ust. 1 stosuje się do budynków gospodarczych."),
        Page("– 2 –",
            "§ 12a. Odległość mierzy się w poziomie.",
            "§ 13. Rozporządzenie wchodzi w życie po upływie 14 dni."),
    ];

    [Theory]
    [InlineData("§ 12", 0, "§ 12.")]
    [InlineData("par. 12a", 1, "§ 12a.")]
    [InlineData("§ 12 ust 2", 0, "2.")]
    [InlineData("§ 13", 1, "§ 13.")]
    public void A_paragraph_or_its_subsection_is_found_at_its_heading(string query, int page, string text) =>
        Assert.Equal((page, text), Found(query, Regulation));

    [Theory]
    [InlineData("§ 14")]
    [InlineData("art 12")]
    [InlineData("§ 12 ust 3")]
    public void A_paragraph_the_regulation_lacks_is_not_found(string query) => Assert.Null(Found(query, Regulation));

    [Fact]
    public void A_shipped_act_read_through_its_text_store_gives_its_articles_and_only_those()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "search", "dokumenty", "1.pdf"));
        using var document = PdfDocument.Open(bytes).Document!;
        (int, string)? At(string query)
        {
            var find = ArticleFinder.FindAsync(ArticleQuery.Parse(query)!, document.Text, CancellationToken.None);
            Assert.True(find.Wait(TimeSpan.FromSeconds(60)), "the search ends");
            return find.Result is { } h ? (h.Page, document.Text.TryGetPageText(h.Page, out var t) ? t.Substring(h.Start, h.Count) : "") : null;
        }

        Assert.Equal((3, "Art. 15."), At("Art. 15"));
        // Art. 55's first subsection runs on to a line that starts with a reference to art. 15; its second follows.
        Assert.Equal((9, "2."), At("art 55 ust 2"));
        Assert.Equal((47, "Art. 286."), At("art. 286"));
        // The act ends with Art. 286, and an annex of numbered rubrics.
        Assert.Null(At("art 287"));
        Assert.Null(At("art 286 ust 2"));
        Assert.Null(At("§ 1"));
    }
}
