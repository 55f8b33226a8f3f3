using BuildingActs.FullText;

namespace BuildingActs.Tests.FullText;

/// <summary>Folding, words and the query reader, which the index and its matching all rest on.</summary>
public sealed class FullTextTextTests
{
    [Theory]
    [InlineData("Zażółć gęślą jaźń", "zazolc gesla jazn")]
    [InlineData("ZAŻÓŁĆ GĘŚLĄ JAŹŃ", "zazolc gesla jazn")]
    [InlineData("Ą Ć Ę Ł Ń Ó Ś Ź Ż ą ć ę ł ń ó ś ź ż", "a c e l n o s z z a c e l n o s z z")]
    [InlineData("Łódź, ŁÓDŹ", "lodz, lodz")]
    [InlineData("Éléonore Müller, Dvořák, Øre, Straße", "eleonore muller, dvorak, ore, straße")]
    [InlineData("Art. 29a § 3 – 12,5 m²", "art. 29a § 3 – 12,5 m²")]
    public void Folding_lowers_case_and_drops_diacritics_one_character_for_one(string text, string folded)
    {
        Assert.Equal(folded, PolishFolding.Fold(text));
        Assert.Equal(text.Length, PolishFolding.Fold(text).Length);
    }

    [Theory]
    [InlineData("Art. 29a ust. 2", "art|29a|ust|2")]
    [InlineData("przeciw-pożarowy, budowlano–montażowych", "przeciw|pozarowy|budowlano|montazowych")]
    [InlineData("§ 12. „Działka” (budowlana)", "12|dzialka|budowlana")]
    [InlineData("  ...  ", "")]
    public void Words_are_runs_of_letters_and_digits(string text, string words)
    {
        Assert.Equal(words, string.Join('|', FullTextWords.Folded(text)));
    }

    [Theory]
    [InlineData("odległość działki", "\"odleglosc\"* \"dzialki\"*")]
    [InlineData("\"warunki techniczne\"", "\"warunki\"* + \"techniczne\"*")]
    [InlineData("odległość od granicy", "\"odleglosc\"* \"od\" \"granicy\"*")]
    [InlineData("w \"art 29a ust 2\" lub", "\"w\" \"art\"* + \"29a\"* + \"ust\"* + \"2\" \"lub\"*")]
    [InlineData("\"jedno\" \"niedomknięte zdanie", "\"jedno\"* \"niedomkniete\"* + \"zdanie\"*")]
    [InlineData("NEAR(budynek strop) AND dach", "\"near\"* \"budynek\"* \"strop\"* \"and\"* \"dach\"*")]
    [InlineData("words:budynek OR NOT -strop^", "\"words\"* \"budynek\"* \"or\" \"not\"* \"strop\"*")]
    [InlineData("'; DROP TABLE acts; --", "\"drop\"* \"table\"* \"acts\"*")]
    [InlineData("***\"\"(){}:^+-", "")]
    [InlineData("   ", "")]
    public void Queries_become_quoted_prefix_words_and_phrases_and_nothing_else(string query, string expression)
    {
        var parsed = FullTextQuery.Parse(query);
        Assert.Equal(expression, parsed.ToMatchExpression());
        Assert.Equal(expression.Length == 0, parsed.IsEmpty);
    }

    public static TheoryData<string, string, bool> LongQueries => new()
    {
        // 268 characters of 25 words: every word whole, the last one too.
        { string.Concat(Enumerable.Repeat("przepławki ", 24)) + "wały", string.Join(' ', Enumerable.Repeat("przeplawki", 24)) + " waly", false },
        // Past the word limit the words kept are whole, and never the start of the next one.
        { string.Concat(Enumerable.Repeat("budynek ", 40)) + "wały", string.Join(' ', Enumerable.Repeat("budynek", FullTextQuery.MaxWords)), true },
        { string.Concat(Enumerable.Repeat("budynek ", 12_500)), string.Join(' ', Enumerable.Repeat("budynek", FullTextQuery.MaxWords)), true },
        // A phrase across the limit keeps its first words; the quote after it is left out.
        { string.Concat(Enumerable.Repeat("dach ", FullTextQuery.MaxWords - 2)) + "\"strop nad garażem\" \"wały\"",
            string.Join(' ', Enumerable.Repeat("dach", FullTextQuery.MaxWords - 2)) + " strop+nad", true },
        { string.Concat(Enumerable.Repeat("dach ", FullTextQuery.MaxWords)) + "\"\" ***", string.Join(' ', Enumerable.Repeat("dach", FullTextQuery.MaxWords)), false },
    };

    [Theory]
    [MemberData(nameof(LongQueries))]
    public void A_long_query_keeps_whole_words_up_to_the_limit_and_says_when_it_left_some_out(string query, string groups, bool shortened)
    {
        var parsed = FullTextQuery.Parse(query);
        Assert.Equal(groups, string.Join(' ', parsed.Groups.Select(g => string.Join('+', g))));
        Assert.Equal(shortened, parsed.Shortened);
        Assert.Equal("Wzięto pod uwagę pierwsze 30 słów.", FullTextQuery.ShortenedNote);
    }

    // "odpowiednio", "odkształceń" and "mniejsza" begin like the query's short words but are not them.
    [Theory]
    [InlineData("\"od granicy\" dzialk",
        "Art. 11. 1. Odległość budynku <b>od granicy działki</b> budowlanej ‹b>nie‹/b> może być odpowiednio mniejsza niż 4 m bez odkształceń.",
        "od granicy|działki")]
    [InlineData("odległość od granicy",
        "Art. 11. 1. <b>Odległość</b> budynku <b>od granicy</b> działki budowlanej ‹b>nie‹/b> może być odpowiednio mniejsza niż 4 m bez odkształceń.",
        "Odległość|od|granicy")]
    [InlineData("od 4 m",
        "Art. 11. 1. Odległość budynku <b>od</b> granicy działki budowlanej ‹b>nie‹/b> może być odpowiednio mniejsza niż <b>4 m</b> bez odkształceń.",
        "od|4|m")]
    public void A_fragment_bolds_the_matching_words_of_the_original_text_escapes_tags_and_lists_the_terms(
        string query, string fragment, string terms)
    {
        const string page = "Art. 11. 1. Odległość budynku\nod granicy działki budowlanej <b>nie</b> może być odpowiednio mniejsza niż 4 m bez odkształceń.";
        var built = FullTextFragment.Build(page, FullTextQuery.Parse(query));

        Assert.Equal(fragment, built.Fragment);
        Assert.Equal(terms, string.Join('|', built.Terms));
    }

    [Fact]
    public void A_fragment_of_a_long_page_starts_near_the_stretch_holding_most_query_words()
    {
        string filler = string.Concat(Enumerable.Repeat("tekst ", 100));
        string page = "strop " + filler + "Odległość stropu od dachu. " + filler;
        var (fragment, _) = FullTextFragment.Build(page, FullTextQuery.Parse("strop dach"));

        Assert.StartsWith("… tekst", fragment);
        Assert.Contains("<b>stropu</b> od <b>dachu</b>.", fragment);
        Assert.EndsWith(" …", fragment);
    }
}
