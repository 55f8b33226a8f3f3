using System.Diagnostics;
using BuildingActs.Engine;
using BuildingActs.FullText;
using BuildingActs.FullText.Workers;
using BuildingActs.LibraryGenerator;
using BuildingActs.Pdf;
using Microsoft.Data.Sqlite;

namespace BuildingActs.Bench;

/// <summary>
/// The full-text index on the shipped library and on the generated large one (1,750 distinct acts,
/// each its own file with text of its own; fulltext.large_acts says how many): a full build against
/// the PDF layer's bare text extraction of the same acts, a rebuild with nothing changed, the file's size, and the time
/// to the first page of hits of a one-word prefix and of a three-word query.
/// </summary>
public static class FullTextSuite
{
    private static readonly string[] OneWord = ["budowl", "odleg", "dział", "strop", "ogrodz", "instal", "pożar", "kondygn"];
    private static readonly string[] ThreeWords =
        ["odległość od granicy", "warunki techniczne budynków", "ochrona przeciwpożarowa obiektów", "pozwolenie na budowę",
         "dziennik budowy wydaje", "kierownik robót budowlanych", "strefa niebezpieczna ogradza", "obiekt budowlany użytkowanie"];
    private const int PageOfHits = 50;

    // Only the large library's query figures and size, on an index built once into this folder and
    // kept there (made when missing or of another layout): BUILDINGACTS_BENCH_FULLTEXT_QUERIES=folder.
    private const string QueriesVariable = "BUILDINGACTS_BENCH_FULLTEXT_QUERIES";

    public static void Run(Report report)
    {
        if (Environment.GetEnvironmentVariable(QueriesVariable) is { Length: > 0 } kept)
        {
            Queries(report, kept);
            return;
        }
        var shipped = Library("shipped", new Resources(RepositoryRoot.ShippedResources()));
        var largeResources = new Resources(CatalogueSuite.LargeFullTextLibrary());
        report.Figure("fulltext.large_acts", FullTextIndexer.CatalogueActs(largeResources).Count);
        var large = Library("large", largeResources);
        report.Figure("fulltext.shipped.build_ratio", shipped.BuildRatio);
        report.Figure("fulltext.build_ratio", Math.Max(shipped.BuildRatio, large.BuildRatio));
        report.Figure("fulltext.build_s", large.BuildSeconds);
        report.Figure("fulltext.rebuild_unchanged_s", large.RebuildSeconds);
        report.Figure("fulltext.index_mb", large.IndexMb);
        report.Figure("fulltext.index_mb_per_1000_pages", large.IndexMb / large.Pages * 1000);
        report.Figure("fulltext.query_one_word_p95_ms", large.OneWordP95);
        report.Figure("fulltext.query_three_words_p95_ms", large.ThreeWordsP95);
        report.Figure("fulltext.query_ms", Math.Max(large.OneWordP95, large.ThreeWordsP95));
    }

    private sealed record Figures(double BuildRatio, double BuildSeconds, double RebuildSeconds, double IndexMb,
        double OneWordP95, double ThreeWordsP95, long Pages);

    private static void Queries(Report report, string folder)
    {
        var resources = new Resources(CatalogueSuite.LargeFullTextLibrary());
        var acts = FullTextIndexer.CatalogueActs(resources);
        Directory.CreateDirectory(folder);
        using var library = new FullTextLibrary(Path.Combine(folder, FullTextIndexer.DatabaseFile), FullTextIndexer.ActReader(resources),
            DiagnosticLog.InMemory(), FullTextIndexer.ActStamp(resources));
        int shown = -1;
        library.ProgressChanged += p =>
        {
            if (p.Done / 100 == Volatile.Read(ref shown) || !p.Building) return;
            Volatile.Write(ref shown, p.Done / 100);
            Console.Error.WriteLine($"  large: {p.Done} of {p.Total} acts");
        };
        double build = Seconds(() => Build(library, acts));
        Console.Error.WriteLine($"  large: brought up to date in {build:0.0} s");
        double size = Directory.GetFiles(folder).Sum(f => new FileInfo(f).Length) / 1e6;
        long pages = PageCount(folder);
        report.Figure("fulltext.index_mb", size);
        report.Figure("fulltext.index_mb_per_1000_pages", size / pages * 1000);
        double oneWord = P95(library, OneWord), threeWords = P95(library, ThreeWords);
        report.Figure("fulltext.query_one_word_p95_ms", oneWord);
        report.Figure("fulltext.query_three_words_p95_ms", threeWords);
        report.Figure("fulltext.query_ms", Math.Max(oneWord, threeWords));
    }

    /// <summary>The pages the index holds, empty ones included.</summary>
    private static long PageCount(string folder)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            { DataSource = Path.Combine(folder, FullTextIndexer.DatabaseFile), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM pages";
        return Convert.ToInt64(command.ExecuteScalar());
    }

    private static Figures Library(string name, Resources resources)
    {
        var acts = FullTextIndexer.CatalogueActs(resources);
        var read = FullTextIndexer.ActReader(resources);
        Console.Error.WriteLine($"  {name}: {acts.Count} acts in {resources.Root}, {TextWorkers.DefaultCount(Environment.ProcessorCount)} text workers on {Environment.ProcessorCount} cores");

        // Warm: the files in the page cache, the code past its first calls.
        Extract(acts, read);
        double extract = double.MaxValue, build = double.MaxValue, rebuild = 0, size = 0;
        double oneWord = 0, threeWords = 0;
        long pages = 0;
        // The best of three rounds of each, interleaved, so a busy machine skews neither side.
        for (int round = 0; round < 3; round++)
        {
            extract = Math.Min(extract, Seconds(() => Extract(acts, read)));
            var folder = Directory.CreateTempSubdirectory("buildingacts-bench-fulltext-").FullName;
            string database = Path.Combine(folder, FullTextIndexer.DatabaseFile);
            try
            {
                var log = DiagnosticLog.InMemory();
                // As the program builds: its text workers read the acts.
                using var library = new FullTextLibrary(database, read, log, FullTextIndexer.ActStamp(resources), new TextWorkers(log));
                build = Math.Min(build, Seconds(() => Build(library, acts)));
                if (round > 0) continue;
                rebuild = Seconds(() => Build(library, acts));
                size = Directory.GetFiles(folder).Sum(f => new FileInfo(f).Length) / 1e6;
                pages = PageCount(folder);
                oneWord = P95(library, OneWord);
                threeWords = P95(library, ThreeWords);
            }
            finally { Directory.Delete(folder, true); }
        }
        Console.Error.WriteLine($"  {name}: extract {extract:0.00} s, build {build:0.00} s, rebuild {rebuild:0.00} s, " +
                                $"{size:0.0} MB, one word p95 {oneWord:0.00} ms, three words p95 {threeWords:0.00} ms");
        return new Figures(build / extract, build, rebuild, size, oneWord, threeWords, pages);
    }

    /// <summary>The PDF layer's text of every page of every act, as the build reads it, and nothing else.</summary>
    private static void Extract(IReadOnlyList<FullTextAct> acts, Func<string, byte[]?> read)
    {
        foreach (var act in acts)
        {
            if (read(act.Path) is not { } bytes) continue;
            var opened = PdfDocument.OpenAsync(bytes).GetAwaiter().GetResult();
            if (opened.Document is not { } document) continue;
            using (document)
            {
                var pages = new Task<string>[document.PageCount];
                for (int page = 0; page < pages.Length; page++)
                    pages[page] = document.GetPageTextAsync(page, PdfPriority.Background);
                foreach (var page in pages)
                    try { TextMarks.Readable(page.GetAwaiter().GetResult()); }
                    catch (PdfPageLoadException) { }
            }
        }
    }

    private static void Build(FullTextLibrary library, IReadOnlyList<FullTextAct> acts)
    {
        library.StartBuilding(acts);
        library.BuildCompleted.GetAwaiter().GetResult();
    }

    private static double P95(FullTextLibrary library, string[] queries)
    {
        foreach (var query in queries) library.SearchAsync(query, 0, PageOfHits).GetAwaiter().GetResult();
        var times = new List<double>();
        var each = queries.ToDictionary(q => q, _ => new List<double>());
        for (int round = 0; round < 10; round++)
            foreach (var query in queries)
            {
                var watch = Stopwatch.StartNew();
                library.SearchAsync(query, 0, PageOfHits).GetAwaiter().GetResult();
                times.Add(watch.Elapsed.TotalMilliseconds);
                each[query].Add(watch.Elapsed.TotalMilliseconds);
            }
        // Which query sets the figure: each one's median.
        Console.Error.WriteLine("  queries: " + string.Join(", ", each.Select(e => $"\"{e.Key}\" {Report.Median(e.Value):0.0}")));
        times.Sort();
        return times[(int)Math.Ceiling(times.Count * 0.95) - 1];
    }

    private static double Seconds(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalSeconds;
    }
}
