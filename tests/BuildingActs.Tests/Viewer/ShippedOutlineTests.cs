using BuildingActs.Pdf;

namespace BuildingActs.Tests.Viewer;

/// <summary>The outline built from every shipped act's text against the act's own bookmarks: the
/// same chapters, the same articles under each, on the same pages, each going to its heading's line.</summary>
public sealed class ShippedOutlineTests
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Resources", "dokumenty");

    // Points a built entry's place may lie from its bookmark's: the bookmark names a point above the
    // heading's baseline, the built one the top of the heading's glyphs.
    private const double TopTolerance = 2;

    [Fact]
    public async Task Every_shipped_act_builds_the_chapters_and_articles_of_its_bookmarks()
    {
        var acts = Directory.GetFiles(Folder, "*.pdf").Order(StringComparer.Ordinal).ToArray();
        Assert.NotEmpty(acts);
        var failures = new List<string>();
        int articles = 0;
        // A few acts at a time: each opens its own PDFium owner thread.
        await Parallel.ForEachAsync(acts, new ParallelOptions { MaxDegreeOfParallelism = 4 }, async (path, _) =>
        {
            var (failure, count) = await Compare(path);
            Interlocked.Add(ref articles, count);
            if (failure is not null) lock (failures) failures.Add($"{Path.GetFileName(path)}: {failure}");
        });
        failures.Sort(StringComparer.Ordinal);
        Assert.True(failures.Count == 0, $"{failures.Count} of {acts.Length} acts:\n" + string.Join("\n", failures));
        // Every act has articles under its chapters: an empty match proves nothing.
        Assert.True(articles >= acts.Length, $"{articles} articles compared");
    }

    /// <summary>What differs between the act's bookmarked chapters and its built ones (null when
    /// nothing), and the number of articles compared.</summary>
    private static async Task<(string? Failure, int Articles)> Compare(string path)
    {
        await using var document = PdfDocument.Open(await File.ReadAllBytesAsync(path)).Document!;
        var bookmarks = (await document.GetOutlineAsync()).Where(e => e.Title.StartsWith("Rozdział ", StringComparison.Ordinal)).ToList();
        if (bookmarks.Count == 0) return ("no chapters among its bookmarks", 0);
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        var built = await OutlineBuilder.BuildAsync(document, timeout.Token);
        if (built.Count != bookmarks.Count)
            return ($"{built.Count} chapters built, {bookmarks.Count} bookmarked (built: {string.Join(", ", built.Select(e => e.Title))})", 0);
        int compared = 0;
        for (int c = 0; c < bookmarks.Count; c++)
        {
            PdfOutlineEntry want = bookmarks[c], got = built[c];
            // A long title wraps: the built one holds its first line.
            if (!want.Title.StartsWith(got.Title, StringComparison.Ordinal) || got.PageIndex != want.PageIndex)
                return ($"chapter {c + 1} built as \"{got}\", bookmarked as \"{want}\"", compared);
            var wantArticles = want.Children.Select(a => $"{a.Title} p.{a.PageIndex + 1}").ToList();
            var gotArticles = got.Children.Select(a => $"{a.Title} p.{a.PageIndex + 1}").ToList();
            if (!wantArticles.SequenceEqual(gotArticles))
            {
                int at = Enumerable.Range(0, Math.Max(wantArticles.Count, gotArticles.Count))
                    .First(i => i >= wantArticles.Count || i >= gotArticles.Count || wantArticles[i] != gotArticles[i]);
                return ($"in \"{want.Title}\" the article {at + 1} built as \"{gotArticles.ElementAtOrDefault(at)}\", " +
                    $"bookmarked as \"{wantArticles.ElementAtOrDefault(at)}\" ({gotArticles.Count} built, {wantArticles.Count} bookmarked)", compared);
            }
            foreach (var (wantEntry, gotEntry) in want.Children.Prepend(want).Zip(got.Children.Prepend(got)))
                if (!(Math.Abs(gotEntry.Top - wantEntry.Top) <= TopTolerance))
                    return ($"\"{gotEntry.Title}\" on page {gotEntry.PageIndex + 1} goes {gotEntry.Top:0.#} pt down its page, its bookmark {wantEntry.Top:0.#} pt", compared);
            compared += wantArticles.Count;
        }
        return (null, compared);
    }
}
