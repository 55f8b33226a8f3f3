namespace BuildingActs.Pdf.Tests.Search;

/// <summary>Whole-word search: any Unicode letter or digit is part of a word, so Polish letters never
/// end one. PDFium's find is no reference here (it ends a word at every letter outside ASCII).</summary>
public class WholeWordTests
{
    [Theory]
    [InlineData("na budowę.", "budow", false, new string[0])]
    [InlineData("Budowa budowlana", "budow", false, new string[0])]
    [InlineData("budowa, (budowa) budowa.", "budowa", false, new[] { "budowa", "budowa", "budowa" })]
    [InlineData("przebudowa i budowa", "budowa", false, new[] { "budowa" })]
    [InlineData("budowabudowa budowa", "budowa", false, new[] { "budowa" })]   // rejected candidates hide nothing
    [InlineData("obiekt-budowlany", "budowlany", false, new[] { "budowlany" })]
    [InlineData("żółw żółwie Żółw", "żółw", false, new[] { "żółw", "Żółw" })]
    [InlineData("żółw żółwie Żółw", "Żółw", true, new[] { "Żółw" })]
    [InlineData("ŁÓDŹ, Łódź, łódź; Łodzi", "łódź", false, new[] { "ŁÓDŹ", "Łódź", "łódź" })]
    [InlineData("gęślą gęś", "gęś", false, new[] { "gęś" })]
    [InlineData("art. 12a ust. 3 i 12", "12", false, new[] { "12" })]
    [InlineData("wysokość 12,5 m", "12,", false, new[] { "12," })]      // the comma ends the word
    [InlineData("pozwolenia na\r\nbudowę wydaje", "na budowę", false, new[] { "na\r\nbudowę" })]
    [InlineData("pozwolenia na budowęx", "na budowę", false, new string[0])]
    public void Keeps_only_hits_no_letter_or_digit_touches(string text, string query, bool matchCase, string[] expected)
    {
        var flags = PdfFindFlags.WholeWord | (matchCase ? PdfFindFlags.MatchCase : PdfFindFlags.None);
        var hits = TextMatcher.FindAll(text, query, flags);
        Assert.Equal(expected, hits.Select(h => text.Substring(h.Start, h.Count)));
    }

    [Fact]
    public async Task Same_hits_as_the_reference_for_every_word_of_the_polish_fixture()
    {
        using var document = TestDocuments.OpenAct();
        var failures = new List<string>();
        for (int page = 0; page < document.PageCount; page++)
        {
            string text = await document.GetPageTextAsync(page);
            var words = text.Split([' ', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
            var queries = words.SelectMany(w => new[] { w, w.Trim('.', ',', ';', ':', '(', ')'), w.ToUpperInvariant(), w[..(w.Length / 2 + 1)] })
                .Concat(words.Zip(words.Skip(1), (a, b) => a + " " + b))
                .Where(q => q.Length > 0)
                .Distinct();
            foreach (string query in queries)
                foreach (bool matchCase in new[] { false, true })
                    CompareWithReference(text, query, matchCase, $"page {page}", failures);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    internal static void CompareWithReference(string text, string query, bool matchCase, string where, List<string> failures)
    {
        var flags = PdfFindFlags.WholeWord | (matchCase ? PdfFindFlags.MatchCase : PdfFindFlags.None);
        var expected = WholeWordReference.FindAll(text, query, matchCase);
        var actual = TextMatcher.FindAll(text, query, flags);
        if (!expected.SequenceEqual(actual))
            failures.Add($"{where} \"{query}\" (match case {matchCase}): reference [{string.Join(" ", expected)}] but matcher [{string.Join(" ", actual)}]");
    }
}
