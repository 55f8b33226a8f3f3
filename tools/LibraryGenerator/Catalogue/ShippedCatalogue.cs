namespace BuildingActs.LibraryGenerator.Catalogue;

/// <summary>
/// Where each act of <see cref="ActList"/> is listed in the shipped catalogue. Acts that concern several
/// specialities are listed under each. A stem marked with "*" is listed with the consolidated-text
/// wording of its title; the first listing of an act always carries the plain title.
/// Konstrukcyjno-budowlana has subcategories only and wyburzeniowa has documents of its own only.
/// </summary>
public static class ShippedCatalogue
{
    private const string VariantSuffix = " (tekst jednolity)";

    public static Library Build() => new(
    [
        Speciality(LicenceBranches.Architecture,
            [
                ("Ustawy", "12 12a 1 2 5 6 36 37 38 39 150 11 10"),
                ("Warunki techniczne", "45 45a 46 143 144 145 146 148 178"),
                ("Ochrona przeciwpożarowa", "26 27 28 29 163 164"),
                ("Dokumentacja projektowa", "13 14 47 48 157 158 8"),
                ("Planowanie przestrzenne", "3 4 147 149 177 7 9"),
                ("Uprawnienia budowlane", "21 22 153 154 155"),
                ("Charakterystyka energetyczna", "32 33 34 35"),
            ],
            "18 19 49 156"),
        Speciality(LicenceBranches.Structure,
            [
                ("Ustawy", "12* 12a 23 11 10*"),
                ("Warunki techniczne", "45 45a 20 137 138 139 140 140a 141 99"),
                ("BHP na budowie", "17 16 41 42 43 44 165 166 167 40"),
                ("Dokumentacja projektowa", "13 14 15 18 47 142 156"),
                ("Wyroby budowlane", "23 24 25 159 160 30"),
                ("Uprawnienia budowlane", "21 22 153 154 155"),
            ],
            ""),
        Speciality(LicenceBranches.Sanitary,
            [
                ("Ustawy", "12 63 51 108"),
                ("Sieci gazowe", "61 53 62 67"),
                ("Wodociągi i kanalizacja", "63 64 65 66"),
                ("Ciepłownictwo i wentylacja", "54 68 69 50 170"),
                ("Warunki techniczne", "45"),
                ("Ochrona środowiska", "70 73"),
            ],
            "33 21 153"),
        Speciality(LicenceBranches.Electrical,
            [
                ("Ustawy", "12 51* 56"),
                ("Sieci i przyłącza", "52 168 169 57"),
                ("Instalacje w budynkach", "58 59 60 45"),
                ("BHP na budowie", "55 17 41"),
                ("Ochrona przeciwpożarowa", "162 163 161"),
            ],
            "21 153 121"),
        Speciality(LicenceBranches.Road,
            [
                ("Ustawy", "12 80 81 82"),
                ("Warunki techniczne", "83 84 87 91"),
                ("Organizacja ruchu", "85 86 174"),
                ("Drogi publiczne", "88 173 124"),
                ("Ochrona środowiska", "89 90 71 72"),
                ("Dokumentacja projektowa", "14 13"),
            ],
            "21 1 7 9"),
        Speciality(LicenceBranches.Bridge,
            [
                ("Ustawy", "12 80 100"),
                ("Drogowe obiekty inżynierskie", "93 94 95 96 97 98 171"),
                ("Kolejowe obiekty inżynierskie", "101 172 102"),
                ("Konstrukcje", "137 138 99 140"),
            ],
            "21 20 14"),
        Speciality(LicenceBranches.Railway,
            [
                ("Ustawy", "12 100*"),
                ("Warunki techniczne", "101 101a 102 104 107"),
                ("Ruch kolejowy i sterowanie", "103 105 106"),
                ("BHP na budowie", "17 16"),
            ],
            "21 172"),
        Speciality(LicenceBranches.Hydro,
            [
                ("Ustawy", "12 108 110"),
                ("Budowle hydrotechniczne", "109 113 114 115"),
                ("Wały i zbiorniki", "112 116"),
                ("Drogi wodne", "111 175"),
                ("Ochrona środowiska", "70 71 75 76 77 152"),
            ],
            "21 20"),
        Speciality(LicenceBranches.Telecom,
            [
                ("Ustawy", "12 118 119"),
                ("Sieci telekomunikacyjne", "120 123 124 126 176"),
                ("Maszty i pola elektromagnetyczne", "125 121 122 127"),
            ],
            "21 45"),
        Speciality(LicenceBranches.Demolition,
            [],
            "12 131 134 135 130 130a 133 132 74 151 17"),
    ]);

    private static Speciality Speciality(
        LicenceBranches.Kind kind, (string Name, string Stems)[] subcategories, string own) =>
        new(kind.Name, kind.PictureFile, kind.Pictogram,
            subcategories.Select(s => new Subcategory(s.Name, Listings(s.Stems))).ToList(),
            Listings(own));

    private static List<Listing> Listings(string stems) =>
        stems.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(token =>
            {
                var variant = token.EndsWith('*');
                var act = ActList.ByStem(token.TrimEnd('*'));
                return new Listing(act, variant ? act.NumberedTitle + VariantSuffix : act.NumberedTitle);
            })
            .ToList();
}
