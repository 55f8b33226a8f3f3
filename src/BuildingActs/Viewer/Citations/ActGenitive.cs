namespace BuildingActs;

/// <summary>
/// An act's title put into the genitive, as a citation names it after the provision ("art. 11
/// ustawy z dnia…"): the act's type word, its first word, is declined and written in lower case
/// ("Ustawa" → "ustawy", "Rozporządzenie" → "rozporządzenia"), the constitution keeping its
/// capital; the rest stays as the title has it, already in the case the title needs ("Ministra
/// Infrastruktury", "– Kodeks postępowania administracyjnego"). A title whose first word is no
/// act type known here (a bare "Kodeks cywilny", a guideline) is kept as it is.
/// </summary>
public static class ActGenitive
{
    private static readonly (string Nominative, string Genitive)[] s_types =
    [
        ("Ustawa", "ustawy"),
        ("Rozporządzenie", "rozporządzenia"),
        ("Obwieszczenie", "obwieszczenia"),
        ("Uchwała", "uchwały"),
        ("Zarządzenie", "zarządzenia"),
        ("Dyrektywa", "dyrektywy"),
        ("Decyzja", "decyzji"),
        ("Konstytucja", "Konstytucji"),
    ];

    public static string Of(string title)
    {
        string trimmed = title.Trim();
        int wordEnd = 0;
        while (wordEnd < trimmed.Length && !char.IsWhiteSpace(trimmed[wordEnd])) wordEnd++;
        var word = trimmed.AsSpan(0, wordEnd);
        foreach (var (nominative, genitive) in s_types)
            if (word.Equals(nominative, StringComparison.OrdinalIgnoreCase))
                return genitive + trimmed[wordEnd..];
        return trimmed;
    }
}
