namespace BuildingActs.LibraryGenerator.Text;

public enum Gender { Masculine, Feminine, Neuter, Plural }

/// <summary>A noun phrase in the cases the sentence patterns need.</summary>
public sealed record Noun(string Nom, string Acc, string Gen, Gender Gender)
{
    /// <summary>"powinien", "powinna", "powinno", "powinny" agreeing with the noun.</summary>
    public string Should => Gender switch
    {
        Gender.Masculine => "powinien",
        Gender.Feminine => "powinna",
        Gender.Neuter => "powinno",
        _ => "powinny",
    };

    public static Noun M(string nom, string gen) => new(nom, nom, gen, Gender.Masculine);

    public static Noun F(string nom, string acc, string gen) => new(nom, acc, gen, Gender.Feminine);

    public static Noun N(string nom, string gen) => new(nom, nom, gen, Gender.Neuter);

    public static Noun Pl(string nom, string gen) => new(nom, nom, gen, Gender.Plural);
}

/// <summary>A person or body acting in a procedure: nominative and genitive.</summary>
public sealed record Actor(string Nom, string Gen);

/// <summary>Two things whose distance, or one thing whose width, a provision fixes.</summary>
public sealed record Measure(string Of, string? From);
