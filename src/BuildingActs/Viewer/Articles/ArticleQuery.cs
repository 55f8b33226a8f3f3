using System.Text;
using System.Text.RegularExpressions;

namespace BuildingActs;

/// <summary>
/// Reads what a user types in the go-to box: "Art. 29", "art 29a", "artykuł 29 ust. 2", "§ 12",
/// "par. 12", or a bare number for a page. Case, dots, commas and spacing do not matter; a point
/// ("pkt 3") is accepted, and the jump goes to the subsection or unit it lies in.
/// </summary>
public static partial class ArticleQuery
{
    /// <summary>Longer entries are cut to this before they are read: no real place needs more.</summary>
    public const int MaxLength = 64;

    /// <summary>The place the entry names, or null when it names none.</summary>
    public static ArticleTarget? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var match = Grammar().Match(Normalise(text.Length > MaxLength ? text[..MaxLength] : text));
        if (!match.Success) return null;

        string unit = match.Groups["unit"].Value, number = WithoutLeadingZeros(match.Groups["number"].Value);
        string? subsection = match.Groups["subsection"].Success ? WithoutLeadingZeros(match.Groups["subsection"].Value) : null;
        if (unit.Length == 0)
        {
            // A bare number is a page; with a letter or a subsection it can only be an article.
            if (subsection is null && number.All(char.IsAsciiDigit)) return new ArticleTarget(ArticleUnit.Page, number);
            return new ArticleTarget(ArticleUnit.Article, number, subsection);
        }
        var kind = unit.StartsWith("art", StringComparison.Ordinal) ? ArticleUnit.Article : ArticleUnit.Paragraph;
        return new ArticleTarget(kind, number, subsection);
    }

    /// <summary>Lower case; dots, commas and colons as spaces; every kind of space one space.</summary>
    private static string Normalise(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (char c in text.ToLowerInvariant())
            builder.Append(c is '.' or ',' or ':' || char.IsWhiteSpace(c) ? ' ' : c);
        return builder.ToString().Trim();
    }

    private static string WithoutLeadingZeros(string number)
    {
        string trimmed = number.TrimStart('0');
        return trimmed.Length == 0 || !char.IsAsciiDigit(trimmed[0]) ? "0" + trimmed : trimmed;
    }

    [GeneratedRegex(@"^(?:(?<unit>art|artykuł|artykułu|artykul|artykulu|§|par|paragraf|paragrafu)\s*)?(?<number>\d{1,9}[a-z]{0,3})"
        + @"(?:\s*(?:ust|ustęp|ustep|ustępu|ustepu)\s*(?<subsection>\d{1,9}[a-z]{0,3}))?(?:\s*pkt\s*\d{1,9}[a-z]{0,3})?$",
        RegexOptions.CultureInvariant)]
    private static partial Regex Grammar();
}
