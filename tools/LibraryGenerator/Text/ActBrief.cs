namespace BuildingActs.LibraryGenerator.Text;

public enum ActType { Statute, Regulation }

/// <summary>What the composer needs to know about an act to write its text.</summary>
/// <param name="Issuer">"Ministra Infrastruktury" for a regulation; none for a statute.</param>
/// <param name="Date">"7 lipca 1994 r."</param>
/// <param name="Subject">"Prawo budowlane", "w sprawie …", "o drogach publicznych".</param>
/// <param name="Pages">The length to aim at; the layout decides the exact count.</param>
public sealed record ActBrief(ActType Type, string? Issuer, string Date, string Subject, Theme Theme, int Pages, int Seed)
{
    public string Nominative => Type == ActType.Statute ? "Ustawa" : "Rozporządzenie";

    public string Genitive => Type == ActType.Statute ? "ustawy" : "rozporządzenia";

    public string Locative => Type == ActType.Statute ? "ustawie" : "rozporządzeniu";

    public TitleBlock TitleBlock => new(
        Nominative.ToUpperInvariant(), Issuer?.ToUpperInvariant(), $"z dnia {Date}", Subject);

    /// <summary>"Załącznik do rozporządzenia Ministra Infrastruktury z dnia 12 kwietnia 2002 r."</summary>
    public string AnnexCaption => Issuer is null
        ? $"Załącznik do {Genitive} z dnia {Date}"
        : $"Załącznik do {Genitive} {Issuer} z dnia {Date}";
}
