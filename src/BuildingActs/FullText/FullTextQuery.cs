using System.Text;

namespace BuildingActs.FullText;

/// <summary>
/// A user's query as the index reads it: folded words, each a prefix (but for the shortest, such
/// as "od" or "w", which would otherwise match half the library), all required in any order, and a
/// quoted part a phrase whose words must follow each other. Everything else a query could say
/// (operators, column filters, quotes, asterisks, brackets) is read as plain words or separators.
/// </summary>
public sealed class FullTextQuery
{
    /// <summary>A query of more words keeps its first this many, whole.</summary>
    public const int MaxWords = 30;

    /// <summary>Words of at most this many characters match only whole.</summary>
    public const int MaxWholeWordLength = 2;

    public static bool IsPrefix(string word) => word.Length > MaxWholeWordLength;

    private FullTextQuery(IReadOnlyList<IReadOnlyList<string>> groups, bool shortened)
    {
        Groups = groups;
        Shortened = shortened;
    }

    /// <summary>The query had more than <see cref="MaxWords"/> words; the rest were left out.</summary>
    public bool Shortened { get; }

    /// <summary>What the screen and the command line say of a query that was <see cref="Shortened"/>.</summary>
    public static string ShortenedNote => $"Wzięto pod uwagę pierwsze {MaxWords} {PolishWords.Count(MaxWords, "słowo", "słowa", "słów")}.";

    /// <summary>What must all match: a single word, or a phrase of several in order. Folded.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Groups { get; }

    public bool IsEmpty => Groups.Count == 0;

    public static FullTextQuery Parse(string? text)
    {
        var groups = new List<IReadOnlyList<string>>();
        if (string.IsNullOrEmpty(text)) return new FullTextQuery(groups, false);

        // Quotes alternate between outside and inside a phrase; an unclosed one runs to the end.
        // Whole words only are kept: a word cut short would match as a prefix what was never asked.
        var parts = text.Split('"');
        int left = MaxWords;
        bool shortened = false;
        for (int i = 0; i < parts.Length && !shortened; i++)
        {
            var words = FullTextWords.Folded(parts[i]);
            if (words.Count > left)
            {
                words.RemoveRange(left, words.Count - left);
                shortened = true;
            }
            left -= words.Count;
            if (i % 2 == 1 && words.Count > 1) groups.Add(words);
            else foreach (var word in words) groups.Add([word]);
        }
        return new FullTextQuery(groups, shortened);
    }

    /// <summary>The query in SQLite's full-text match syntax: each word quoted (and a prefix unless short), phrases
    /// joined by "+". What a search is known by, and what an FTS5 table would be asked for the same pages.</summary>
    public string ToMatchExpression() => Expression(new StringBuilder()).ToString();

    /// <summary>The pages where all the words and phrases stand within <paramref name="span"/> words of each other, in any order.</summary>
    public string ToNearExpression(int span) => Expression(new StringBuilder("NEAR(")).Append(", ").Append(span).Append(')').ToString();

    private StringBuilder Expression(StringBuilder b)
    {
        int start = b.Length;
        foreach (var group in Groups)
        {
            if (b.Length > start) b.Append(' ');
            for (int i = 0; i < group.Count; i++)
            {
                if (i > 0) b.Append(" + ");
                // Words hold only letters and digits, so no quote ever needs doubling.
                b.Append('"').Append(group[i]).Append('"');
                if (IsPrefix(group[i])) b.Append('*');
            }
        }
        return b;
    }
}
