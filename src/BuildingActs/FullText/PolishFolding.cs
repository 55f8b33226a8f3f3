using System.Text;

namespace BuildingActs.FullText;

/// <summary>
/// Folds text for matching: lower case and Latin letters without their diacritics (ą→a, ł→l, ż→z,
/// é→e …). One character in, one character out, so an offset into the folded text is an offset into
/// the original. The index and the query are folded by this same code, since the index's tokenizer
/// does not fold ł.
/// </summary>
public static class PolishFolding
{
    // Latin, Latin-1, Latin Extended-A/B and Latin Extended Additional all lie below this.
    private const int TableSize = 0x1F00;

    private static readonly char[] Table = BuildTable();

    public static char Fold(char c) => c < TableSize ? Table[c] : char.ToLowerInvariant(c);

    public static string Fold(string text)
    {
        if (text.Length == 0) return text;
        return string.Create(text.Length, text, static (into, source) => Fold(source, into));
    }

    /// <summary>Folds <paramref name="source"/> into <paramref name="into"/>, which is at least as long.</summary>
    public static void Fold(ReadOnlySpan<char> source, Span<char> into)
    {
        for (int i = 0; i < source.Length; i++)
            into[i] = Fold(source[i]);
    }

    // Each character's folded form, lower-casing included: the index folds every page through it.
    private static char[] BuildTable()
    {
        var table = new char[TableSize];
        for (int c = 0; c < TableSize; c++)
        {
            char lower = char.ToLowerInvariant((char)c);
            table[c] = lower < TableSize ? Plain(lower) : lower;
        }
        return table;
    }

    private static char Plain(char c)
    {
        if (c < 0xC0 || c is >= (char)0x250 and < (char)0x1E00) return c;
        // Letters whose stroke or slash is not a combining mark, so decomposition keeps them.
        return c switch
        {
            'ł' => 'l', 'đ' => 'd', 'ø' => 'o', 'ħ' => 'h', 'ı' => 'i', 'ŧ' => 't', 'ƀ' => 'b', 'ƶ' => 'z',
            _ => Decomposed(c),
        };
    }

    private static char Decomposed(char c)
    {
        if (char.IsSurrogate(c)) return c;
        string d = c.ToString().Normalize(NormalizationForm.FormD);
        return d.Length > 1 && char.IsAsciiLetter(d[0]) ? char.ToLowerInvariant(d[0]) : c;
    }
}
