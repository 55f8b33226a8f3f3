using BuildingActs.LibraryGenerator.Text;

namespace BuildingActs.LibraryGenerator.Catalogue;

/// <summary>One act of the library: its file stem ("12", "12a"), title parts, subject and length.</summary>
public sealed record Act(string Stem, ActType Type, string? Issuer, string Date, string Subject, Theme Theme, int Pages)
{
    /// <summary>"Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane".</summary>
    public string Title
    {
        get
        {
            var kind = Type == ActType.Statute ? "Ustawa" : $"Rozporządzenie {Issuer}";
            var named = char.IsUpper(Subject[0]);
            return named ? $"{kind} z dnia {Date} – {Subject}" : $"{kind} z dnia {Date} {Subject}";
        }
    }

    /// <summary>The catalogue title: the act's number, a full stop and its title.</summary>
    public string NumberedTitle => $"{Stem}. {Title}";

    /// <summary>The catalogue path, relative to the resources folder.</summary>
    public string Path => $"dokumenty/{Stem}.pdf";

    /// <summary>
    /// The act whose PDF this act's file repeats byte for byte, title page included; null when the act
    /// has a file of its own. Lets a benchmark library list thousands of files without writing each.
    /// </summary>
    public Act? FileOf { get; init; }

    public ActBrief Brief => new(Type, Issuer, Date, Subject, Theme, Pages, Seed);

    public int Seed => StableSeed(Stem);

    /// <summary>FNV-1a of the text; string.GetHashCode differs from run to run.</summary>
    public static int StableSeed(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }
        return (int)(hash & 0x7FFFFFFF);
    }
}
