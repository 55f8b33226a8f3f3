namespace BuildingActs;

/// <summary>What a go-to box entry names: an article or a paragraph (§) of the act, either one
/// perhaps narrowed to a numbered subsection (ust.), or a page.</summary>
public enum ArticleUnit { Article, Paragraph, Page }

/// <param name="Number">the unit's number as the act writes it, lower case, without leading zeros ("29a");
/// for a page its 1-based number</param>
/// <param name="Subsection">the subsection's number within the unit, or null for the unit itself</param>
public sealed record ArticleTarget(ArticleUnit Unit, string Number, string? Subsection = null)
{
    /// <summary>What the box says to an entry it cannot read.</summary>
    public const string NotUnderstood = "Wpisz numer artykułu, paragrafu lub strony.";

    /// <summary>The 1-based page number of a page target.</summary>
    public int PageNumber => Unit == ArticleUnit.Page ? int.Parse(Number, System.Globalization.CultureInfo.InvariantCulture) : 0;

    /// <summary>The target as a sentence names it: "art. 29 ust. 2", "§ 12".</summary>
    public string Name
    {
        get
        {
            string unit = Unit switch
            {
                ArticleUnit.Article => "art. " + Number,
                ArticleUnit.Paragraph => "§ " + Number,
                _ => "strona " + Number,
            };
            return Subsection is { } s ? unit + " ust. " + s : unit;
        }
    }

    /// <summary>What the reader says when the act has no such place.</summary>
    public string NotFoundMessage => Unit == ArticleUnit.Page ? $"Nie ma strony {Number}." : $"Nie znaleziono {Name}.";
}
