using System.Diagnostics;
using BuildingActs.LibraryGenerator.Catalogue;
using BuildingActs.LibraryGenerator.Pdf;
using BuildingActs.LibraryGenerator.Pictures;
using BuildingActs.LibraryGenerator.Text;

namespace BuildingActs.LibraryGenerator;

/// <summary>What a run wrote: one line per file group and the totals.</summary>
public sealed record LibraryReport(
    string Folder, int Listings, int Acts, int RepeatedFiles, int Pictures, long CatalogueBytes, long ActBytes, long PictureBytes,
    IReadOnlyDictionary<string, int> PagesByStem, TimeSpan Elapsed)
{
    public long TotalBytes => CatalogueBytes + ActBytes + PictureBytes;

    public override string ToString()
    {
        var longest = PagesByStem.OrderByDescending(p => p.Value).Take(3).Select(p => $"{p.Key}.pdf: {p.Value} pages");
        return string.Join(Environment.NewLine,
            $"Library in {Folder}",
            $"  dokumenty.xml: {Listings} listings, {Kb(CatalogueBytes)}",
            $"  dokumenty/:    {Acts} acts, {PagesByStem.Values.Sum()} pages, {Kb(ActBytes)}"
                + (RepeatedFiles > 0 ? $" ({RepeatedFiles} files repeat another act's)" : ""),
            $"  zdjecia/:      {Pictures} pictures, {Kb(PictureBytes)}",
            $"  longest:       {string.Join(", ", longest)}",
            $"  total:         {TotalBytes / 1024.0 / 1024.0:F1} MB in {Elapsed.TotalSeconds:F1} s");
    }

    private static string Kb(long bytes) => $"{bytes / 1024.0:F0} KB";
}

/// <summary>
/// Writes a library folder: dokumenty.xml, dokumenty/*.pdf and zdjecia/*.jpg.
/// The output depends on nothing but the code, so re-running it leaves the committed files unchanged.
/// </summary>
public static class LibraryWriter
{
    /// <summary>The library shipped with the application, into its Resources folder.</summary>
    public static LibraryReport WriteShipped(string resourcesFolder) => Write(ShippedCatalogue.Build(), resourcesFolder);

    /// <summary>
    /// The catalogue benchmarks' library: <see cref="LargeCatalogue.EntryCount"/> distinct acts, among them
    /// dokumenty/<see cref="LargeCatalogue.LongStem"/>.pdf of <see cref="LargeCatalogue.LongPages"/> pages.
    /// </summary>
    public static LibraryReport WriteLarge(string folder) => Write(LargeCatalogue.Build(), folder);

    /// <summary>The full-text benchmark's library: <see cref="LargeFullTextCatalogue.ActCount"/> distinct acts, each with its own file.</summary>
    public static LibraryReport WriteLargeFullText(string folder) => Write(LargeFullTextCatalogue.Build(), folder);

    public static LibraryReport Write(Library library, string folder)
    {
        var clock = Stopwatch.StartNew();
        var actsFolder = Path.Combine(folder, "dokumenty");
        var picturesFolder = Path.Combine(folder, "zdjecia");
        Directory.CreateDirectory(actsFolder);
        Directory.CreateDirectory(picturesFolder);

        var acts = library.DistinctActs;
        var pages = new int[acts.Count];
        var sizes = new long[acts.Count];
        // Longest first, so the long acts do not finish last on a single core.
        var order = Enumerable.Range(0, acts.Count).Where(i => acts[i].FileOf is null)
            .OrderByDescending(i => acts[i].Pages).ToArray();
        Parallel.ForEach(order, i =>
        {
            var act = acts[i];
            var written = ActPdfWriter.Write(ActComposer.Compose(act.Brief), act.Title, act.Stem);
            File.WriteAllBytes(Path.Combine(folder, act.Path), written.Bytes);
            pages[i] = written.Pages;
            sizes[i] = written.Bytes.Length;
        });
        var byStem = acts.Select((a, i) => (a.Stem, i)).ToDictionary(p => p.Stem, p => p.i);
        for (var i = 0; i < acts.Count; i++)
        {
            if (acts[i].FileOf is not { } source) continue;
            var from = byStem[source.Stem];
            if (acts[from].FileOf is not null) throw new InvalidOperationException($"{acts[i].Stem} repeats {source.Stem}, which has no file of its own.");
            FileLinks.LinkOrCopy(Path.Combine(folder, source.Path), Path.Combine(folder, acts[i].Path));
            // Its pages count as the library's; its bytes, a link where the system makes one, do not.
            pages[i] = pages[from];
        }
        RemoveStale(actsFolder, "*.pdf", acts.Select(a => Path.GetFileName(a.Path)));

        var specialities = library.Specialities.DistinctBy(s => s.PictureFile).ToList();
        long pictureBytes = 0;
        foreach (var speciality in specialities)
        {
            var jpeg = PictureWriter.Write(speciality.Pictogram);
            File.WriteAllBytes(Path.Combine(picturesFolder, speciality.PictureFile), jpeg);
            pictureBytes += jpeg.Length;
        }
        RemoveStale(picturesFolder, "*.jpg", specialities.Select(s => s.PictureFile));

        var xml = CatalogueXml.Write(library);
        File.WriteAllBytes(Path.Combine(folder, "dokumenty.xml"), xml);

        return new LibraryReport(
            folder, library.AllListings.Count(), acts.Count, acts.Count(a => a.FileOf is not null), specialities.Count, xml.Length, sizes.Sum(), pictureBytes,
            acts.Select((a, i) => (a.Stem, pages[i])).ToDictionary(p => p.Stem, p => p.Item2), clock.Elapsed);
    }

    /// <summary>Files left from an earlier run with a different act list would otherwise ship unnoticed.</summary>
    private static void RemoveStale(string folder, string pattern, IEnumerable<string> keep)
    {
        var wanted = keep.ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(folder, pattern))
        {
            if (!wanted.Contains(Path.GetFileName(file)))
            {
                File.Delete(file);
            }
        }
    }
}
