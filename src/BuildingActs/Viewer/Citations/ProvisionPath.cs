namespace BuildingActs;

/// <summary>
/// The provision a place of an act lies in: its article (or paragraph, §), and within it the
/// subsection (ust.), point (pkt) and letter (lit.) where the act has them. A level the act does
/// not use there is null: "Art. 2. Ilekroć…" with points of its own gives article 2, point 5.
/// </summary>
public sealed record ProvisionPath(ArticleUnit Unit, string Number, string? Subsection = null, string? Point = null, string? Letter = null)
{
    /// <summary>Levels below the article, in order: ust., pkt, lit.</summary>
    public const int Depth = 4;

    /// <summary>The number at a level: 0 the article, 1 the subsection, 2 the point, 3 the letter.</summary>
    public string? At(int level) => level switch
    {
        0 => Number,
        1 => Subsection,
        2 => Point,
        3 => Letter,
        _ => throw new ArgumentOutOfRangeException(nameof(level)),
    };

    /// <summary>How a citation writes a level's number: "art. 11", "§ 12", "ust. 1", "pkt 2", "lit. a".</summary>
    public string Label(int level, string number) => level switch
    {
        0 => Unit == ArticleUnit.Paragraph ? "§ " + number : "art. " + number,
        1 => "ust. " + number,
        2 => "pkt " + number,
        _ => "lit. " + number,
    };

    /// <summary>The whole path as a citation writes it: "art. 11 ust. 3 pkt 2".</summary>
    public string Name
    {
        get
        {
            var parts = new List<string>(Depth);
            for (int level = 0; level < Depth; level++)
                if (At(level) is { } number) parts.Add(Label(level, number));
            return string.Join(' ', parts);
        }
    }
}
