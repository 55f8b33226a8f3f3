namespace BuildingActs.Pdf.Tests.Library;

/// <summary>Every act the application ships must open, have an outline and real Polish text.</summary>
public class ShippedLibraryTests
{
    private const int MinimumShipped = 150;
    private const string PolishLetters = "ąćęłńóśźżĄĆĘŁŃÓŚŹŻ";

    [Fact]
    public async Task Every_shipped_pdf_opens_with_outline_and_polish_text()
    {
        string folder = RepoPaths.ShippedDocuments;
        if (!Directory.Exists(folder))
            return;   // the library is generated separately; nothing shipped yet
        string[] files = Directory.GetFiles(folder, "*.pdf");
        Assert.True(files.Length >= MinimumShipped, $"{folder} holds {files.Length} PDFs, expected at least {MinimumShipped}");

        var problems = new List<string>();
        foreach (string file in files)
        {
            string name = Path.GetFileName(file);
            var result = await PdfDocument.OpenAsync(await File.ReadAllBytesAsync(file));
            if (!result.Succeeded)
            {
                problems.Add($"{name}: {result.Error}");
                continue;
            }
            await using var document = result.Document!;
            if (document.Outline.Count == 0)
                problems.Add($"{name}: no outline");
            if (Flatten(document.Outline).Any(e => e.PageIndex < 0 || e.PageIndex >= document.PageCount))
                problems.Add($"{name}: an outline entry points outside the document");
            // The first page and one from the middle keep this fast.
            foreach (int page in new[] { 0, document.PageCount / 2 }.Distinct())
            {
                string text = await document.GetPageTextAsync(page);
                if (text.AsSpan().IndexOfAny(PolishLetters) < 0)
                    problems.Add($"{name}: page {page} has no Polish letters ({text.Length} characters)");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public async Task Matcher_agrees_with_pdfium_on_shipped_pages()
    {
        // Real acts have layouts the test fixtures lack (justified lines, hyphenation, tables);
        // words taken from their own pages keep the managed search honest there too.
        string folder = RepoPaths.ShippedDocuments;
        if (!Directory.Exists(folder))
            return;
        var failures = new List<string>();
        foreach (string file in Directory.GetFiles(folder, "*.pdf").Order().Take(20))
        {
            await using var document = TestDocuments.Open(await File.ReadAllBytesAsync(file));
            int page = document.PageCount / 2;
            string text = await document.GetPageTextAsync(page);
            var words = text.Split([' ', '\r', '\n'], StringSplitOptions.RemoveEmptyEntries);
            var queries = words.Where(w => w.AsSpan().IndexOfAny(PolishLetters) >= 0).Take(3)
                .Concat(words.Where(w => w.Length > 3).Skip(5).Take(2))
                .SelectMany(w => new[] { w, w.ToUpperInvariant(), w[..(w.Length / 2 + 1)] });
            if (words.Length > 8)
                queries = queries.Append(words[6] + " " + words[7]);
            foreach (string query in queries)
            {
                foreach (var flags in new[] { PdfFindFlags.None, PdfFindFlags.MatchCase })
                {
                    var expected = await document.FindAsync(query, flags, page);
                    var actual = TextMatcher.FindAll(text, query, flags).Select(m => new PdfSearchHit(page, m.Start, m.Count));
                    if (!expected.SequenceEqual(actual))
                        failures.Add($"{Path.GetFileName(file)} page {page} \"{query}\" ({flags}): PDFium {expected.Count}, matcher {actual.Count()}");
                }
                foreach (bool matchCase in new[] { false, true })
                    Search.WholeWordTests.CompareWithReference(text, query, matchCase, $"{Path.GetFileName(file)} page {page}", failures);
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    private static IEnumerable<PdfOutlineEntry> Flatten(IEnumerable<PdfOutlineEntry> entries) =>
        entries.SelectMany(e => Flatten(e.Children).Prepend(e));
}
