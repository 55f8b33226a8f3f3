namespace BuildingActs.Pdf;

/// <summary>How a caller's words are cut and compared: the fold applied to page text and terms
/// alike (one character in, one out), and which folded characters belong to words.</summary>
public interface IPdfWordRule
{
    char Fold(char c);
    bool IsWordChar(char c);
}

/// <summary>One word of a term, already folded: it matches a page word that starts with it
/// (<paramref name="Prefix"/>) or one equal to it.</summary>
public readonly record struct PdfTermWord(string Text, bool Prefix);

/// <summary>
/// Several terms searched at once, each a word or a phrase of words that must follow each other.
/// A hit covers the page words matched, whole; the hits of all terms come merged in reading order.
/// </summary>
/// <param name="Terms">Each term's words, in order; a term without words matches nothing.</param>
/// <param name="Rule">How page text is folded and cut into words.</param>
/// <param name="Label">What the search is called (the text it came from).</param>
public sealed record PdfSearchTerms(IReadOnlyList<IReadOnlyList<PdfTermWord>> Terms, IPdfWordRule Rule, string Label);
