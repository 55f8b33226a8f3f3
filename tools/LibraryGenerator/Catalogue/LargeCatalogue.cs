using BuildingActs.LibraryGenerator.Text;

namespace BuildingActs.LibraryGenerator.Catalogue;

/// <summary>
/// A catalogue of <see cref="EntryCount"/> listings for benchmarks. It lists the acts of the shipped
/// library over and over, plus one very long act (<see cref="LongStem"/>), so every path points at a
/// real file while only a couple of hundred PDFs are written. It keeps the shipped shape: one
/// speciality with subcategories only and one with documents of its own only.
/// </summary>
public static class LargeCatalogue
{
    public const int EntryCount = 10_000;
    public const string LongStem = "9000";
    public const int LongPages = 1_200;

    private const int PerSpeciality = EntryCount / 10;

    private static readonly string[] GroupNames =
    [
        "Ustawy", "Warunki techniczne", "Ochrona przeciwpożarowa", "BHP na budowie", "Dokumentacja projektowa",
        "Uprawnienia budowlane", "Wyroby budowlane", "Ochrona środowiska", "Drogi publiczne", "Planowanie przestrzenne",
        "Sieci i przyłącza", "Instalacje w budynkach", "Charakterystyka energetyczna", "Konstrukcje", "Obiekty inżynierskie",
        "Odbiory i kontrole", "Geodezja i kartografia", "Zamówienia publiczne", "Postępowanie administracyjne", "Rozbiórki i odpady",
    ];

    public static Act LongAct { get; } = new(
        LongStem, ActType.Regulation, "Ministra Rozwoju i Technologii", "30 czerwca 2025 r.",
        "w sprawie zbioru przepisów techniczno-budowlanych dla wszystkich rodzajów obiektów budowlanych",
        Themes.ByCode('A'), LongPages);

    public static Library Build()
    {
        var acts = ActList.All.Append(LongAct).ToList();
        var random = new Random(9000);
        var next = 0;
        Listing NextListing()
        {
            // Walk the acts in a shuffled cycle, so repeats spread over the whole tree.
            if (next % acts.Count == 0)
            {
                Shuffle(acts, random);
            }
            var act = acts[next++ % acts.Count];
            var title = random.Next(10) == 0 ? act.NumberedTitle + " (tekst jednolity)" : act.NumberedTitle;
            return new Listing(act, title);
        }
        List<Listing> Take(int count) => Enumerable.Range(0, count).Select(_ => NextListing()).ToList();

        var specialities = new List<Speciality>();
        foreach (var kind in LicenceBranches.All)
        {
            var (groups, perGroup, own) = kind switch
            {
                _ when kind == LicenceBranches.Structure => (20, PerSpeciality / 20, 0),
                _ when kind == LicenceBranches.Demolition => (0, 0, PerSpeciality),
                _ => (15, 60, PerSpeciality - 15 * 60),
            };
            var subcategories = Enumerable.Range(0, groups)
                .Select(g => new Subcategory(GroupNames[g], Take(perGroup)))
                .ToList();
            specialities.Add(new Speciality(kind.Name, kind.PictureFile, kind.Pictogram, subcategories, Take(own)));
        }
        return new Library(specialities);
    }

    private static void Shuffle<T>(List<T> items, Random random)
    {
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
