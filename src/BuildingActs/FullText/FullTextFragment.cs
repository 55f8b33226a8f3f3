using System.Text;

namespace BuildingActs.FullText;

/// <summary>
/// What a hit shows of its page: a short stretch of the original text around the first hit, on one
/// line, hit words in bold, and the page's words that matched. Matching here mirrors the index's:
/// folded words, each query word a prefix (a short one whole), phrase words in a row.
/// </summary>
public static class FullTextFragment
{
    private const int WordsBefore = 6;
    private const int MaxChars = 160;

    public static (string Fragment, IReadOnlyList<string> Terms) Build(string text, FullTextQuery query)
    {
        string folded = PolishFolding.Fold(text);
        var words = FullTextWords.Find(folded);
        var hit = new bool[words.Count];
        // The group each hit word starts, so the stretch can show as many of the query's words as it can.
        var starts = new int[words.Count];
        Postings.IntArrays.Fill(starts, -1);
        var terms = new List<string>();

        for (int g = 0; g < query.Groups.Count; g++)
        {
            var group = query.Groups[g];
            // A word that does not begin as the group does is passed over at once: nearly all of a page's are.
            char first = group[0][0];
            for (int w = 0; w + group.Count <= words.Count; w++)
            {
                if (folded[words[w].Start] != first || !RunMatches(folded, words, w, group)) continue;
                for (int k = 0; k < group.Count; k++) hit[w + k] = true;
                if (starts[w] < 0) starts[w] = g;
                AddTerm(terms, text, words, w, group.Count);
            }
        }

        return (Fragment(text, words, hit, BestStart(words, starts, query.Groups.Count)), terms);
    }

    /// <summary>The hit word to start from: the first one whose stretch holds the most of the query's groups.</summary>
    private static int BestStart(List<(int Start, int Length)> words, int[] starts, int groups)
    {
        int best = -1, bestCount = 0;
        var seen = new bool[groups];
        for (int w = 0; w < words.Count; w++)
        {
            if (starts[w] < 0) continue;
            Array.Clear(seen);
            int count = 0;
            for (int k = w; k < words.Count && words[k].Start - words[w].Start < MaxChars / 2; k++)
                if (starts[k] >= 0 && !seen[starts[k]]) { seen[starts[k]] = true; count++; }
            if (count > bestCount) (best, bestCount) = (w, count);
            if (count == groups) break;
        }
        return Math.Max(0, best);
    }

    /// <summary>Whether a folded text holds every word and phrase of the query, as the index would find them.</summary>
    public static bool HoldsAll(string folded, FullTextQuery query)
    {
        var words = FullTextWords.Find(folded);
        foreach (var group in query.Groups)
        {
            bool found = false;
            for (int w = 0; w + group.Count <= words.Count && !found; w++)
                found = RunMatches(folded, words, w, group);
            if (!found) return false;
        }
        return true;
    }

    private static bool RunMatches(string folded, List<(int Start, int Length)> words, int at, IReadOnlyList<string> group)
    {
        for (int k = 0; k < group.Count; k++)
        {
            var (start, length) = words[at + k];
            var word = folded.AsSpan(start, length);
            bool matches = FullTextQuery.IsPrefix(group[k])
                ? word.StartsWith(group[k], StringComparison.Ordinal)
                : word.SequenceEqual(group[k]);
            if (!matches) return false;
        }
        return true;
    }

    // A phrase is one term when it sits on one line with single spaces, as the reader's search finds
    // it; across a line break each of its words is a term of its own.
    private static void AddTerm(List<string> terms, string text, List<(int Start, int Length)> words, int at, int count)
    {
        int start = words[at].Start;
        int end = words[at + count - 1].Start + words[at + count - 1].Length;
        string span = text[start..end];
        if (count == 1 || !span.Contains('\n') && !span.Contains('\r') && !span.Contains("  ", StringComparison.Ordinal))
        {
            AddDistinct(terms, span);
            return;
        }
        for (int k = 0; k < count; k++)
            AddDistinct(terms, text.Substring(words[at + k].Start, words[at + k].Length));
    }

    private static void AddDistinct(List<string> terms, string term)
    {
        if (!terms.Contains(term)) terms.Add(term);
    }

    private static string Fragment(string text, List<(int Start, int Length)> words, bool[] hit, int first)
    {
        if (words.Count == 0) return "";
        int from = Math.Max(0, first - WordsBefore);
        int to = first;
        while (to + 1 < words.Count && words[to + 1].Start + words[to + 1].Length - words[from].Start <= MaxChars) to++;

        var b = new StringBuilder(MaxChars + 32);
        if (from > 0) b.Append("… ");
        int pos = words[from].Start;
        for (int w = from; w <= to; w++)
        {
            var (start, length) = words[w];
            AppendPlain(b, text, pos, start);
            if (hit[w]) b.Append("<b>");
            AppendPlain(b, text, start, start + length);
            if (hit[w]) b.Append("</b>");
            pos = start + length;
        }
        // The punctuation right after the last word ("ust. 2.") belongs to the stretch.
        int tail = pos;
        while (tail < text.Length && !char.IsWhiteSpace(text[tail]) && !FullTextWords.IsWordChar(text[tail])) tail++;
        AppendPlain(b, text, pos, tail);
        if (to + 1 < words.Count) b.Append(" …");
        return b.ToString().Replace("</b> <b>", " ", StringComparison.Ordinal);
    }

    // White space runs become one space; a "<" that would open or close a bold tag becomes "‹", the
    // only escape the rich-text labels need.
    private static void AppendPlain(StringBuilder b, string text, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c))
            {
                if (b.Length > 0 && b[^1] != ' ') b.Append(' ');
                continue;
            }
            if (c == '<' && (text.AsSpan(i + 1).StartsWith("b>") || text.AsSpan(i + 1).StartsWith("/b>"))) c = '‹';
            b.Append(c);
        }
    }

    /// <summary>The fragment as plain text: the bold marks turned into «…».</summary>
    public static string Plain(string fragment) =>
        fragment.Replace("<b>", "«", StringComparison.Ordinal).Replace("</b>", "»", StringComparison.Ordinal);
}
