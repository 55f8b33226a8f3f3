namespace BuildingActs.LibraryGenerator.Catalogue;

/// <summary>
/// Lays a benchmark library's acts over the specialities in the shipped shape: one speciality with
/// subcategories only, one with documents of its own only, the others with both. The acts come in a
/// seeded shuffle, so neighbours in the tree are unrelated, and one listing in ten carries the
/// consolidated-text wording of its title.
/// </summary>
public static class BenchmarkTree
{
    private static readonly string[] GroupNames =
    [
        "Ustawy", "Warunki techniczne", "Ochrona przeciwpożarowa", "BHP na budowie", "Dokumentacja projektowa",
        "Uprawnienia budowlane", "Wyroby budowlane", "Ochrona środowiska", "Drogi publiczne", "Planowanie przestrzenne",
        "Sieci i przyłącza", "Instalacje w budynkach", "Charakterystyka energetyczna", "Konstrukcje", "Obiekty inżynierskie",
        "Odbiory i kontrole", "Geodezja i kartografia", "Zamówienia publiczne", "Postępowanie administracyjne", "Rozbiórki i odpady",
    ];

    /// <param name="acts">Listed once each; their count must divide by the number of specialities.</param>
    /// <param name="structureGroups">Subcategories of the speciality that has nothing else.</param>
    /// <param name="otherGroups">Subcategories of each mixed speciality, which also gets a tenth of its acts as its own.</param>
    public static Library Build(IReadOnlyList<Act> acts, int structureGroups, int otherGroups, int seed)
    {
        var perSpeciality = acts.Count / LicenceBranches.All.Length;
        if (perSpeciality * LicenceBranches.All.Length != acts.Count)
            throw new ArgumentException($"{acts.Count} acts do not spread evenly over {LicenceBranches.All.Length} specialities.");
        var random = new Random(seed);
        var shuffled = acts.ToList();
        for (var i = shuffled.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (shuffled[i], shuffled[j]) = (shuffled[j], shuffled[i]);
        }
        var next = 0;
        List<Listing> Take(int count) => Enumerable.Range(0, count).Select(_ =>
        {
            var act = shuffled[next++];
            return new Listing(act, random.Next(10) == 0 ? act.NumberedTitle + " (tekst jednolity)" : act.NumberedTitle);
        }).ToList();

        var specialities = new List<Speciality>();
        foreach (var kind in LicenceBranches.All)
        {
            var (groups, perGroup) = kind switch
            {
                _ when kind == LicenceBranches.Structure => (structureGroups, perSpeciality / structureGroups),
                _ when kind == LicenceBranches.Demolition => (0, 0),
                _ => (otherGroups, perSpeciality * 9 / 10 / otherGroups),
            };
            var subcategories = Enumerable.Range(0, groups)
                .Select(g => new Subcategory(GroupNames[g % GroupNames.Length], Take(perGroup)))
                .ToList();
            specialities.Add(new Speciality(kind.Name, kind.PictureFile, kind.Pictogram, subcategories, Take(perSpeciality - groups * perGroup)));
        }
        return new Library(specialities);
    }
}
