using BuildingActs.FullText;
using BuildingActs.Pdf;

namespace BuildingActs.Tests.FullText;

/// <summary>A full-text query's words found in page text for the reader's highlights, matched as the index matches them.</summary>
public sealed class FullTextTermsTests
{
    private const char Hyphen = TextMarks.LineEndHyphen;

    // The page text, the query, and the highlighted texts in reading order, "|" between them.
    [Theory]
    [InlineData("Art. 181. Odległość stopy wału", "odleglosc", "Odległość")]            // folding, ł included
    [InlineData("ŁÓDŹ i łąka", "Łódź LAKA", "ŁÓDŹ|łąka")]
    [InlineData("budowa, na budowie; przebudowa", "budow", "budowa|budowie")]         // a prefix starts a word; the word shows whole
    [InlineData("od odległości, w wodzie", "od w", "od|w")]                          // short words only whole
    [InlineData("korony wału; wału korony", "\"korony walu\"", "korony wału")]         // a phrase in order only
    [InlineData("korony, wału", "\"korony walu\"", "korony, wału")]                   // as the index: punctuation parts no phrase
    [InlineData("stopy wału od budynku", "budynku stopy walu", "stopy|wału|budynku")] // several terms in reading order
    [InlineData("budowa", "bud budow budowa", "budowa")]                              // three terms on one word: one hit
    [InlineData("korony wału", "\"korony walu\" walu", "korony wału")]               // a word inside a phrase's hit: one hit
    [InlineData("odle\uFFFEgłość", "odleglosc", "odle\uFFFEgłość")]                   // a word broken at a line end
    [InlineData("rzeczo\uFFFFznawca", "rzeczoznawca", "rzeczo\uFFFFznawca")]          // a hidden character reads as nothing, as in the index
    [InlineData("nic tu nie ma", "odleglosc", "")]
    [InlineData("cokolwiek", "\" , ;", "")]                                          // no words, no terms
    public void Every_term_is_found_with_the_index_rules(string text, string query, string expected)
    {
        var hits = new List<TextMatch>();
        new TermMatcher(FullTextTerms.From(query)).FindAll(text, hits);
        Assert.Equal(expected, string.Join('|', hits.Select(h => text.Substring(h.Start, h.Count))));
    }

    [Fact]
    public void Terms_carry_the_query_words_folded_with_their_prefix_rule()
    {
        var terms = FullTextTerms.From("  Odległość od \"Korony Wału\" ");
        Assert.Equal("Odległość od \"Korony Wału\"", terms.Label);
        Assert.Equal(["odleglosc*", "od", "korony* walu*"],
            terms.Terms.Select(t => string.Join(' ', t.Select(w => w.Text + (w.Prefix ? "*" : "")))));
    }
}
