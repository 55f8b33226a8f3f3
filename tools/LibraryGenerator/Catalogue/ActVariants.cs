using System.Globalization;
using System.Text.RegularExpressions;

namespace BuildingActs.LibraryGenerator.Catalogue;

/// <summary>
/// Acts made from the shipped ones for the benchmark libraries: the same kind, issuer, subject, theme
/// and length under a number of their own, dated some years earlier. The stem seeds the text, so each
/// variant has a title and pages of its own.
/// </summary>
public static partial class ActVariants
{
    public static Act Of(Act act, string stem, int yearsEarlier) =>
        new(stem, act.Type, act.Issuer, EarlierDate(act.Date, yearsEarlier), act.Subject, act.Theme, act.Pages);

    /// <summary>"7 lipca 1994 r." three years earlier is "7 lipca 1991 r.".</summary>
    public static string EarlierDate(string date, int years) =>
        Year().Replace(date, m => (int.Parse(m.Value, CultureInfo.InvariantCulture) - years).ToString(CultureInfo.InvariantCulture));

    [GeneratedRegex(@"\b\d{4}\b")]
    private static partial Regex Year();
}
