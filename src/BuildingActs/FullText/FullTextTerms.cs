using BuildingActs.Pdf;

namespace BuildingActs.FullText;

/// <summary>
/// A full-text query as the reader's search terms, matched as the index matches them: folded by
/// <see cref="PolishFolding"/>, cut into words as <see cref="FullTextWords"/> cuts them, each word a
/// prefix unless short, a quoted part a phrase.
/// </summary>
public static class FullTextTerms
{
    public static PdfSearchTerms From(string query)
    {
        var parsed = FullTextQuery.Parse(query);
        var terms = new List<IReadOnlyList<PdfTermWord>>(parsed.Groups.Count);
        foreach (var group in parsed.Groups)
            terms.Add(group.Select(word => new PdfTermWord(word, FullTextQuery.IsPrefix(word))).ToArray());
        return new PdfSearchTerms(terms, IndexWordRule.Instance, query.Trim());
    }

    private sealed class IndexWordRule : IPdfWordRule
    {
        public static readonly IndexWordRule Instance = new();
        public char Fold(char c) => PolishFolding.Fold(c);
        public bool IsWordChar(char c) => FullTextWords.IsWordChar(c);
    }
}
