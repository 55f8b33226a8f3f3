using System.Text;
using System.Text.RegularExpressions;

namespace BuildingActs.Pdf.Tests.Search;

/// <summary>
/// A slow, obviously correct whole-word search to hold the matcher against: the query's words as a
/// regular expression, whitespace between them as the matcher allows it (around a joining character
/// it may also be absent), and at each end of a query that ends in a letter or digit, no Unicode
/// letter or digit next to the hit. Only for queries without spaces at the ends.
/// </summary>
internal static class WholeWordReference
{
    private const string Gap = "[ \\r\\n\\u00A0]";
    private const string WordChar = "[\\p{L}\\p{Nd}]";

    public static List<TextMatch> FindAll(string text, string query, bool matchCase)
    {
        string[] words = query.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var pattern = new StringBuilder(char.IsLetterOrDigit(query[0]) ? $"(?<!{WordChar})" : "");
        for (int w = 0; w < words.Length; w++)
        {
            string word = words[w];
            if (w > 0)
                pattern.Append(TextMatcher.IsJoining(words[w - 1][^1]) || TextMatcher.IsJoining(word[0]) ? $"{Gap}*" : $"{Gap}+");
            for (int k = 0; k < word.Length; k++)
            {
                bool joining = TextMatcher.IsJoining(word[k]) || (k > 0 && TextMatcher.IsJoining(word[k - 1]));
                if (k > 0 && joining) pattern.Append($"{Gap}*");
                pattern.Append(Regex.Escape(word[k].ToString()));
            }
        }
        if (char.IsLetterOrDigit(query[^1])) pattern.Append($"(?!{WordChar})");
        var options = RegexOptions.CultureInvariant | (matchCase ? RegexOptions.None : RegexOptions.IgnoreCase);
        return Regex.Matches(text, pattern.ToString(), options).Select(m => new TextMatch(m.Index, m.Length)).ToList();
    }
}
