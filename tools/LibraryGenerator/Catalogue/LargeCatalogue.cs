using System.Globalization;
using BuildingActs.LibraryGenerator.Text;

namespace BuildingActs.LibraryGenerator.Catalogue;

/// <summary>
/// A catalogue of <see cref="EntryCount"/> distinct acts for benchmarks, numbered 1 to 10,000, each
/// listed once under a path of its own. They are the shipped acts over and over as variants
/// (<see cref="ActVariants"/>); the first round of them has files of its own and the later rounds
/// repeat those files, so only a couple of hundred PDFs are typeset. Number <see cref="LongStem"/> is
/// one very long act.
/// </summary>
public static class LargeCatalogue
{
    public const int EntryCount = 10_000;
    public const string LongStem = "9000";
    public const int LongPages = 1_200;

    public static Act LongAct { get; } = new(
        LongStem, ActType.Regulation, "Ministra Rozwoju i Technologii", "30 czerwca 2025 r.",
        "w sprawie zbioru przepisów techniczno-budowlanych dla wszystkich rodzajów obiektów budowlanych",
        Themes.ByCode('A'), LongPages);

    public static Library Build()
    {
        var shipped = ActList.All;
        var acts = new List<Act>(EntryCount);
        for (var number = 1; number <= EntryCount; number++)
        {
            var stem = number.ToString(CultureInfo.InvariantCulture);
            if (stem == LongStem)
            {
                acts.Add(LongAct);
                continue;
            }
            var round = (number - 1) / shipped.Count;
            var variant = ActVariants.Of(shipped[(number - 1) % shipped.Count], stem, round);
            acts.Add(round == 0 ? variant : variant with { FileOf = acts[(number - 1) % shipped.Count] });
        }
        return BenchmarkTree.Build(acts, structureGroups: 20, otherGroups: 15, seed: 9000);
    }
}
