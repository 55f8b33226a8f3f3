using System.Globalization;

namespace BuildingActs.FullText;

/// <summary>
/// Where the words of a text are, the way the index's tokenizer (unicode61) cuts them: runs of
/// letters and digits; everything else (spaces, punctuation, hyphens, "§") separates. So "Art." is
/// the word "Art", "29a" one word, "przeciw-pożarowy" two.
/// </summary>
public static class FullTextWords
{
    // One bit per UTF-16 unit below Tabled, worked out once: every page of the library goes through this. The
    // scripts of the acts lie far below it; past it, asked each time, so that a command-line search does not
    // work out all 65,536 at its start.
    private const int Tabled = 0x3000;
    private static readonly ulong[] WordChars = BuildWordChars();

    public static bool IsWordChar(char c) => c < Tabled ? (WordChars[c >> 6] & (1UL << (c & 63))) != 0 : InWord(c);

    private static ulong[] BuildWordChars()
    {
        var bits = new ulong[Tabled / 64];
        for (int c = 0; c < Tabled; c++)
            if (InWord((char)c)) bits[c >> 6] |= 1UL << (c & 63);
        return bits;
    }

    private static bool InWord(char c) => CharUnicodeInfo.GetUnicodeCategory(c) switch
    {
        UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
            or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber
            or UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.PrivateUse => true,
        _ => false,
    };

    /// <summary>The (start, length) of each word of <paramref name="text"/>, in order.</summary>
    public static List<(int Start, int Length)> Find(ReadOnlySpan<char> text)
    {
        var words = new List<(int, int)>();
        int i = 0;
        while (i < text.Length)
        {
            while (i < text.Length && !IsWordChar(text[i])) i++;
            int start = i;
            while (i < text.Length && IsWordChar(text[i])) i++;
            if (i > start) words.Add((start, i - start));
        }
        return words;
    }

    /// <summary>The folded words of <paramref name="text"/>.</summary>
    public static List<string> Folded(string text)
    {
        string folded = PolishFolding.Fold(text);
        var words = new List<string>();
        foreach (var (start, length) in Find(folded))
            words.Add(folded.Substring(start, length));
        return words;
    }
}
