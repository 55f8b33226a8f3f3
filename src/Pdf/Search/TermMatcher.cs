namespace BuildingActs.Pdf;

/// <summary>
/// Finds a set of terms (<see cref="PdfSearchTerms"/>) in page text by words: the text is read as
/// a reader sees it (the marks of <see cref="TextMarks"/> left out, so a word broken at a line end
/// is one word), folded and cut into words by the terms' rule, and a term matches where its words
/// stand in a row. One instance per search; reuse it across pages. Not thread-safe (scratch buffers).
/// </summary>
public sealed class TermMatcher
{
    private readonly PdfSearchTerms _terms;
    private readonly List<(int Start, int Length)> _words = new();
    private readonly List<TextMatch> _found = new();
    private char[] _folded = [];
    private int[] _at = [];   // where each character of _folded stands in the page text

    public TermMatcher(PdfSearchTerms terms)
    {
        ArgumentNullException.ThrowIfNull(terms);
        _terms = terms;
    }

    /// <summary>Appends the hits of every term in <paramref name="text"/> to <paramref name="into"/>,
    /// merged (see <see cref="HitMerge"/>): in reading order, overlaps made one.</summary>
    public void FindAll(string text, List<TextMatch> into)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_terms.Terms.Count == 0 || text.Length == 0) return;
        var rule = _terms.Rule;
        if (_folded.Length < text.Length)
        {
            _folded = new char[Math.Max(text.Length, _folded.Length * 2)];
            _at = new int[_folded.Length];
        }
        int length = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (TextMarks.IsMark(text[i])) continue;
            _folded[length] = rule.Fold(text[i]);
            _at[length++] = i;
        }
        var folded = _folded.AsSpan(0, length);

        _words.Clear();
        for (int i = 0; i < length;)
        {
            while (i < length && !rule.IsWordChar(folded[i])) i++;
            int start = i;
            while (i < length && rule.IsWordChar(folded[i])) i++;
            if (i > start) _words.Add((start, i - start));
        }

        _found.Clear();
        for (int w = 0; w < _words.Count; w++)
            foreach (var term in _terms.Terms)
            {
                if (term.Count == 0 || w + term.Count > _words.Count || !RunMatches(folded, w, term)) continue;
                var last = _words[w + term.Count - 1];
                int from = _at[_words[w].Start], to = _at[last.Start + last.Length - 1];
                _found.Add(new TextMatch(from, to - from + 1));
            }
        HitMerge.Merge(_found);
        into.AddRange(_found);
    }

    private bool RunMatches(ReadOnlySpan<char> folded, int at, IReadOnlyList<PdfTermWord> term)
    {
        for (int k = 0; k < term.Count; k++)
        {
            var (start, length) = _words[at + k];
            var word = folded.Slice(start, length);
            var want = term[k];
            bool matches = want.Prefix
                ? word.StartsWith(want.Text, StringComparison.Ordinal)
                : word.SequenceEqual(want.Text);
            if (!matches || want.Text.Length == 0) return false;
        }
        return true;
    }
}
