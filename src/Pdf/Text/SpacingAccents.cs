using System.Text;

namespace BuildingActs.Pdf;

/// <summary>
/// Spacing accents that TeX-made files draw as characters of their own over a letter ("´" over a
/// dotless "ı" for "í"), and the letter they make with it.
/// </summary>
internal static class SpacingAccents
{
    /// <summary>Whether the character is one of the accents below; quick for letters, which it is asked of most.</summary>
    public static bool IsSpacingAccent(char c) => c >= '\u0060' && (c == '\u0060' || c >= '\u00A8') && CombiningOf(c) != '\0';

    /// <summary>The combining mark a spacing accent stands for, or '\0' for any other character.
    /// ASCII "^" and "~" are left out: in running text they are themselves.</summary>
    public static char CombiningOf(char c) => c switch
    {
        '\u0060' => '\u0300',   // grave
        '\u00B4' => '\u0301',   // acute
        '\u02C6' => '\u0302',   // circumflex
        '\u02DC' => '\u0303',   // tilde
        '\u00AF' => '\u0304',   // macron
        '\u02D8' => '\u0306',   // breve
        '\u02D9' => '\u0307',   // dot above
        '\u00A8' => '\u0308',   // diaeresis
        '\u02DA' => '\u030A',   // ring
        '\u02DD' => '\u030B',   // double acute
        '\u02C7' => '\u030C',   // caron
        '\u00B8' => '\u0327',   // cedilla
        '\u02DB' => '\u0328',   // ogonek
        _ => '\0',
    };

    /// <summary>The one character <paramref name="letter"/> and the accent make, or '\0' when
    /// Unicode has no such letter.</summary>
    public static char Compose(char letter, char combining)
    {
        if (!char.IsLetter(letter) || combining == '\0')
            return '\0';
        // The accent sits where the dot would, so a dotless letter takes it as the dotted one.
        char basis = letter switch { '\u0131' => 'i', '\u0237' => 'j', _ => letter };
        string composed = string.Concat(basis, combining).Normalize(NormalizationForm.FormC);
        return composed.Length == 1 ? composed[0] : '\0';
    }
}
