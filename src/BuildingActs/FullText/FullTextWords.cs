using System.Globalization;

namespace BuildingActs.FullText;

/// <summary>
/// Where the words of a text are, the way the index's tokenizer (unicode61) cuts them: runs of
/// letters and digits; everything else (spaces, punctuation, hyphens, "§") separates. So "Art." is
/// the word "Art", "29a" one word, "przeciw-pożarowy" two.
/// </summary>
public static class FullTextWords
{
    // One bit per UTF-16 unit, worked out once: every page of the library goes through this.
    private static readonly ulong[] WordChars = BuildWordChars();

    public static bool IsWordChar(char c) => (WordChars[c >> 6] & (1UL << (c & 63))) != 0;

    private static ulong[] BuildWordChars()
    {
        var bits = new ulong[(char.MaxValue + 1) / 64];
        for (int c = 0; c <= char.MaxValue; c++)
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
