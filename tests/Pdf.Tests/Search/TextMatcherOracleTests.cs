namespace BuildingActs.Pdf.Tests.Search;

/// <summary>For plain and match-case search the managed matcher must give exactly PDFium's hits:
/// PDFium's own find on the same page is the oracle. (Whole word is our own; see WholeWordTests.)</summary>
public class TextMatcherOracleTests
{
    public static readonly TheoryData<string> Queries =
    [
        // Polish capitals and case folding
        "ŁÓDŹ", "Łódź", "łódź", "ŻÓŁW", "żółw", "ZAŻÓŁĆ", "Zażółć", "Ą", "ą", "ż", "Ósmy", "ÓSMY", "PIĘŚĆ",
        // a word inside other words
        "budowa", "Budowa", "budow", "obiekt", "budynek", "prawo", "rt",
        // across a space, and across a line break in the text
        "na budowę", "pozwolenia na budowę", "Pozwolenie na budowę", "ustawy nie", "ą ć", "a b", "żółw żółw",
        // spaces at the ends, doubled inside
        " nie", "  budowy", "nie ", "ą ", "a  b", " budowy (p", " ",
        // joining characters, digits, punctuation
        "ow ę", "gęś", "ęś", "12", "2", "123", "1)", "(przebudowy)", "-", "—", "§ 3", "12,5 m",
        // absent
        "wieżowiec", "budowlanyx", "Łódźż",
    ];

    [Theory]
    [MemberData(nameof(Queries))]
    public async Task Same_hits_as_pdfium_for_every_option(string query)
    {
        using var document = TestDocuments.OpenAct();
        foreach (var flags in AllFlags)
            await AssertSameHits(document, query, flags);
    }

    [Theory]
    [InlineData(1, "abdoówyęąężźłŁ ,.-12()ĄŻ")]
    [InlineData(2, "aAbBzZ[_09 ÓóśŚęĘńŃ;§—.")]
    public async Task Same_hits_as_pdfium_for_random_queries(int seed, string alphabet)
    {
        // Half short strings over an alphabet that mixes joining letters, ASCII word characters,
        // digits and punctuation; half pieces of the page text as a user would retype them, with
        // line breaks turned into one or two spaces and spaces added at the ends.
        using var document = TestDocuments.OpenAct();
        var texts = new string[document.PageCount];
        for (int p = 0; p < texts.Length; p++)
            texts[p] = await document.GetPageTextAsync(p);

        var random = new Random(seed);
        var failures = new List<string>();
        for (int n = 0; n < 2000 && failures.Count < 10; n++)
        {
            int page = random.Next(texts.Length);
            string query = n % 2 == 0 ? RandomString(random, alphabet) : RandomPiece(random, texts[page]);
            var flags = AllFlags[random.Next(AllFlags.Length)];
            var expected = await document.FindAsync(query, flags, page);
            var actual = TextMatcher.FindAll(texts[page], query, flags).Select(m => new PdfSearchHit(page, m.Start, m.Count));
            if (!expected.SequenceEqual(actual))
                failures.Add($"\"{query}\" ({flags}) page {page}: PDFium {Show(expected)} but matcher {Show(actual)}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static string RandomString(Random random, string alphabet)
    {
        var chars = new char[1 + random.Next(4)];
        for (int i = 0; i < chars.Length; i++)
            chars[i] = alphabet[random.Next(alphabet.Length)];
        return new string(chars);
    }

    private static string RandomPiece(Random random, string text)
    {
        int start = random.Next(text.Length);
        int length = 1 + random.Next(Math.Min(25, text.Length - start));
        string query = text.Substring(start, length).Replace("\r\n", random.Next(2) == 0 ? " " : "  ");
        if (random.Next(4) == 0) query = " " + query;
        if (random.Next(4) == 0) query += " ";
        return query;
    }

    private static readonly PdfFindFlags[] AllFlags = [PdfFindFlags.None, PdfFindFlags.MatchCase];

    private static async Task AssertSameHits(PdfDocument document, string query, PdfFindFlags flags, int? onlyPage = null)
    {
        var expected = await document.FindAsync(query, flags, onlyPage);
        var matcher = new TextMatcher(query, flags);
        var actual = new List<PdfSearchHit>();
        var matches = new List<TextMatch>();
        int first = onlyPage ?? 0, last = onlyPage ?? document.PageCount - 1;
        for (int page = first; page <= last; page++)
        {
            matches.Clear();
            matcher.FindAll(await document.GetPageTextAsync(page), matches);
            actual.AddRange(matches.Select(m => new PdfSearchHit(page, m.Start, m.Count)));
        }
        Assert.True(expected.SequenceEqual(actual),
            $"\"{query}\" ({flags}): PDFium {Show(expected)} but matcher {Show(actual)}");
    }

    private static string Show(IEnumerable<PdfSearchHit> hits) =>
        "[" + string.Join(" ", hits.Select(h => $"{h.Page}:{h.Start}+{h.Count}")) + "]";
}

/// <summary>Where the matcher may depart from PDFium's find, on a page with marks (see
/// <see cref="TextMarks"/>): its own hits that cross a line-end hyphen are extra, and PDFium's hits
/// that hold or border on a character the reader cannot see (PDFium reads across one without a
/// Unicode value as if it were not there), or overlap one of those extra hits, are not the matcher's. Every other hit is the same.</summary>
public class MarkedTextOracleTests
{
    [Theory]
    [InlineData("budowa")]
    [InlineData("budowanie")]
    [InlineData("przed budowa")]
    [InlineData("obiektu")]
    [InlineData("obiektubudowa")]
    [InlineData("ak")]
    [InlineData("kt")]
    [InlineData("aktualizowana co")]
    [InlineData("tual")]
    [InlineData("ukryte")]
    [InlineData(" budowa")]
    [InlineData("a")]
    [InlineData("co roku")]
    [InlineData("dwa-trzy")]
    [InlineData("-")]
    public async Task Same_hits_as_pdfium_apart_from_marked_places(string query)
    {
        using var document = TestDocuments.Open(MarkedPages.Page);
        string text = await document.GetPageTextAsync(0);
        foreach (var flags in new[] { PdfFindFlags.None, PdfFindFlags.MatchCase })
        {
            var pdfium = (await document.FindAsync(query, flags)).Select(h => new TextMatch(h.Start, h.Count)).ToList();
            var ours = TextMatcher.FindAll(text, query, flags);
            var joined = ours.Where(h => Holds(text, h, TextMarks.LineEndHyphen)).ToList();
            var expected = pdfium.Where(h => !NearHidden(text, h) && !joined.Any(j => Overlap(j, h)));
            Assert.Equal(expected, ours.Except(joined).Where(h => !NearHidden(text, h)));
        }
    }

    private static bool Holds(string text, TextMatch hit, char mark) => text.AsSpan(hit.Start, hit.Count).Contains(mark);

    private static bool NearHidden(string text, TextMatch hit)
    {
        int start = Math.Max(0, hit.Start - 1), end = Math.Min(text.Length, hit.Start + hit.Count + 1);
        return text.AsSpan(start, end - start).Contains(TextMarks.Hidden);
    }

    private static bool Overlap(TextMatch a, TextMatch b) => a.Start < b.Start + b.Count && b.Start < a.Start + a.Count;
}
