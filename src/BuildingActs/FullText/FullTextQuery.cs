using System.Text;

namespace BuildingActs.FullText;

/// <summary>
/// A user's query made safe for the index: folded words, each a prefix (but for the shortest, such
/// as "od" or "w", which would otherwise match half the library), all required in any order, and a
/// quoted part a phrase whose words must follow each other. Everything else a query could say
/// to the index (operators, column filters, quotes, asterisks, brackets) is read as plain words or
/// separators, since only words reach the match expression, each quoted.
/// </summary>
public sealed class FullTextQuery
{
    /// <summary>Longer queries are cut to this many characters before they are read.</summary>
    public const int MaxLength = 256;

    /// <summary>Words of at most this many characters match only whole.</summary>
    public const int MaxWholeWordLength = 2;

    public static bool IsPrefix(string word) => word.Length > MaxWholeWordLength;

    private FullTextQuery(IReadOnlyList<IReadOnlyList<string>> groups) => Groups = groups;

    /// <summary>What must all match: a single word, or a phrase of several in order. Folded.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Groups { get; }

    public bool IsEmpty => Groups.Count == 0;

    public static FullTextQuery Parse(string? text)
    {
        var groups = new List<IReadOnlyList<string>>();
        if (string.IsNullOrEmpty(text)) return new FullTextQuery(groups);
        if (text.Length > MaxLength)
        {
            int cut = MaxLength;
            if (char.IsHighSurrogate(text[cut - 1])) cut--;
            text = text[..cut];
        }

        // Quotes alternate between outside and inside a phrase; an unclosed one runs to the end.
        var parts = text.Split('"');
        for (int i = 0; i < parts.Length; i++)
        {
            var words = FullTextWords.Folded(parts[i]);
            if (i % 2 == 1 && words.Count > 1) groups.Add(words);
            else foreach (var word in words) groups.Add([word]);
        }
        return new FullTextQuery(groups);
    }

    /// <summary>The index's match expression: each word quoted (and a prefix unless short), phrases joined by "+".</summary>
    public string ToMatchExpression()
    {
        var b = new StringBuilder();
        foreach (var group in Groups)
        {
            if (b.Length > 0) b.Append(' ');
            for (int i = 0; i < group.Count; i++)
            {
                if (i > 0) b.Append(" + ");
                // Words hold only letters and digits, so no quote ever needs doubling.
                b.Append('"').Append(group[i]).Append('"');
                if (IsPrefix(group[i])) b.Append('*');
            }
        }
        return b.ToString();
    }
}
