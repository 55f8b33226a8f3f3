using System.Diagnostics;
using BuildingActs.Catalogue;
using BuildingActs.Engine;
using BuildingActs.FullText.Workers;

namespace BuildingActs.FullText;

/// <summary>
/// The command-line form, for scripts and checks: <c>--search "warunki techniczne"</c> brings the
/// index in the data folder up to date (progress on standard error), prints the top hits grouped by
/// act (number label, title as rows show it and the pages counted, then each page from 1 with its
/// fragment) and exits; no window opens. Another process's build is not waited for.
/// </summary>
public static class FullTextCommand
{
    public const string Option = "--search";
    public const string Usage = "Użycie: BuildingActs --search \"szukany tekst\"";
    public const string NoHits = "Brak wyników.";
    public const int TopHits = 20;
    public const int UnavailableCode = 3;
    public const string UnavailablePrefix = "Wyszukiwanie w treści jest niedostępne: ";
    public const string BuiltElsewhere = "Indeks budowany przez inny proces; wyniki z tego, co już jest.";
    public const string ReadOnlyIndex = "Indeks tylko do odczytu; wyniki z tego, co w nim jest.";

    public static bool Wants(string[] args) => args.Length > 0 && args[0] == Option;

    /// <returns>0 when the search ran (with or without hits), 2 for a missing or blank query, 3 when the
    /// index cannot be had (why on standard error).</returns>
    public static int Run(string[] args, TextWriter output, TextWriter errors, string resourcesRoot, string dataFolder, DiagnosticLog log)
    {
        string query = args.Length > 1 ? string.Join(' ', args.Skip(1)) : "";
        var parsed = FullTextQuery.Parse(query);
        if (parsed.IsEmpty)
        {
            errors.WriteLine(Usage);
            return 2;
        }
        if (parsed.Shortened) errors.WriteLine(FullTextQuery.ShortenedNote);
        // The fragments' decompression loads beside the set-up of the library and the catalogue, which need none
        // (the library starts SQLite's own load as it is made).
        PageTextPacking.Load();

        var resources = new Resources(resourcesRoot, log);
        using var library = new FullTextLibrary(Path.Combine(dataFolder, FullTextIndexer.DatabaseFile), FullTextIndexer.ActReader(resources), log,
            FullTextIndexer.ActStamp(resources), new TextWorkers(log));
        // Searched at once, while the catalogue is read and the index brought up to date: when that changes
        // nothing, as on most runs, this is the answer.
        long changes = library.Changes;
        var early = library.SearchAsync(query, 0, TopHits);
        var acts = FullTextIndexer.CatalogueActs(resources);
        int shown = -1;
        var sinceShown = Stopwatch.StartNew();
        library.ProgressChanged += progress =>
        {
            // About a hundred lines at most, however large the library, and none while acts go by faster than
            // anyone reads them: a build that finds nothing changed says only that it is done.
            int step = Math.Max(1, progress.Total / 100);
            if (!progress.Building || progress.Done == progress.Total || progress.Done / step == shown) return;
            lock (errors)
            {
                if (sinceShown.Elapsed < ProgressLinePause) return;
                sinceShown.Restart();
                shown = progress.Done / step;
                errors.WriteLine($"Indeksowanie: {progress.Done} z {progress.Total} aktów");
            }
        };
        if (library.OpenedAsync().GetAwaiter().GetResult() is { } unavailable)
        {
            errors.WriteLine(UnavailablePrefix + unavailable + ".");
            return UnavailableCode;
        }
        var build = library.BuildCompleted;
        if (library.ReadOnlyAsync().GetAwaiter().GetResult()) errors.WriteLine(ReadOnlyIndex);
        else
        {
            // A script wants an answer now: what another process's build has put in so far will do.
            library.StartBuilding(acts, waitForOther: false);
            build = library.BuildCompleted;
            Built(library, build, acts.Count, errors);
        }

        var results = (library.Changes == changes ? early : library.SearchAsync(query, 0, TopHits)).GetAwaiter().GetResult();
        // Damage that only a search met: the library makes the file anew and builds it again, then it is searched again.
        while (library.BuildCompleted != build)
        {
            build = library.BuildCompleted;
            Built(library, build, acts.Count, errors);
            results = library.SearchAsync(query, 0, TopHits).GetAwaiter().GetResult();
        }
        Print(results.Hits, output);
        return 0;
    }

    /// <summary>The shortest time between two progress lines.</summary>
    private static readonly TimeSpan ProgressLinePause = TimeSpan.FromSeconds(0.1);

    private static void Built(FullTextLibrary library, Task build, int acts, TextWriter errors)
    {
        build.GetAwaiter().GetResult();
        lock (errors) errors.WriteLine(library.Progress.Elsewhere ? BuiltElsewhere : $"Indeksowanie: {acts} z {acts} aktów, gotowe.");
    }

    private static void Print(IReadOnlyList<FullTextHit> hits, TextWriter output)
    {
        if (hits.Count == 0)
        {
            output.WriteLine(NoHits);
            return;
        }
        string? act = null;
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            if (hit.Path != act)
            {
                if (act is not null) output.WriteLine();
                act = hit.Path;
                string label = DocumentNumbering.NumberLabel(hit.Path);
                string title = DocumentNumbering.DisplayTitle(hit.Name);
                string pages = PolishWords.Pages(FullTextResults.GroupSize(hits, i));
                output.WriteLine(label.Length > 0 ? $"{label} {title} ({pages})" : $"{title} ({pages})");
            }
            output.WriteLine($"  strona {hit.Page + 1}: {FullTextFragment.Plain(hit.Fragment)}");
        }
    }
}
