namespace BuildingActs.Tests.Viewer;

/// <summary>What the go-to box makes of what is typed in it.</summary>
public sealed class ArticleQueryTests
{
    [Theory]
    [InlineData("Art. 29", ArticleUnit.Article, "29", null)]
    [InlineData("art 29", ArticleUnit.Article, "29", null)]
    [InlineData("  ART.29.  ", ArticleUnit.Article, "29", null)]
    [InlineData("art. 29a", ArticleUnit.Article, "29a", null)]
    [InlineData("Art. 29A", ArticleUnit.Article, "29a", null)]
    [InlineData("art 29 ust 2", ArticleUnit.Article, "29", "2")]
    [InlineData("Art. 29 ust. 2.", ArticleUnit.Article, "29", "2")]
    [InlineData("art.29ust.2", ArticleUnit.Article, "29", "2")]
    [InlineData("Artykuł 29, ustęp 2", ArticleUnit.Article, "29", "2")]
    [InlineData("ARTYKUŁ 7", ArticleUnit.Article, "7", null)]
    [InlineData("art 29 ust 2 pkt 3", ArticleUnit.Article, "29", "2")]
    [InlineData("art 29 pkt 3", ArticleUnit.Article, "29", null)]
    [InlineData("art 029", ArticleUnit.Article, "29", null)]
    [InlineData("§ 12", ArticleUnit.Paragraph, "12", null)]
    [InlineData("§12.", ArticleUnit.Paragraph, "12", null)]
    [InlineData("par. 12", ArticleUnit.Paragraph, "12", null)]
    [InlineData("Paragraf 12 ust. 3", ArticleUnit.Paragraph, "12", "3")]
    [InlineData("12", ArticleUnit.Page, "12", null)]
    [InlineData(" 007 ", ArticleUnit.Page, "7", null)]
    [InlineData("0", ArticleUnit.Page, "0", null)]
    [InlineData("29a", ArticleUnit.Article, "29a", null)]
    [InlineData("29 ust 2", ArticleUnit.Article, "29", "2")]
    [InlineData("art\u00A029", ArticleUnit.Article, "29", null)]
    public void Reads_articles_paragraphs_and_pages_whatever_the_case_dots_and_spaces(string text, ArticleUnit unit, string number, string? subsection) =>
        Assert.Equal(new ArticleTarget(unit, number, subsection), ArticleQuery.Parse(text));

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("art")]
    [InlineData("§")]
    [InlineData("ust 2")]
    [InlineData("art 29 ust")]
    [InlineData("art -3")]
    [InlineData("strona dwa")]
    [InlineData("art 29 30")]
    [InlineData("art 29abcd")]
    [InlineData("1234567890")]
    [InlineData("art 29; DROP TABLE")]
    public void An_entry_that_names_no_place_is_not_understood(string? text) => Assert.Null(ArticleQuery.Parse(text));

    [Fact]
    public void A_very_long_entry_is_cut_before_it_is_read()
    {
        Assert.Null(ArticleQuery.Parse(new string('9', 100_000)));
        // What lies past the cut is never read.
        Assert.Equal(new ArticleTarget(ArticleUnit.Article, "29"), ArticleQuery.Parse("art 29" + new string(' ', 100_000) + "x"));
    }

    [Theory]
    [InlineData("art 29", "Nie znaleziono art. 29.")]
    [InlineData("§ 12", "Nie znaleziono § 12.")]
    [InlineData("art 29 ust 2", "Nie znaleziono art. 29 ust. 2.")]
    [InlineData("500", "Nie ma strony 500.")]
    public void A_place_the_act_lacks_is_named_in_the_message(string text, string message) =>
        Assert.Equal(message, ArticleQuery.Parse(text)!.NotFoundMessage);
}
