using System.Buffers;
using System.Text;

namespace BuildingActs.Pdf;

/// <summary>
/// Finds a query in page text over managed strings, so a whole act is searched in about a
/// millisecond. Plain and match-case search give exactly the hits PDFium's
/// FPDFText_FindStart/FindNext gives on the same page; whole-word search is our own (below).
/// One instance per query; reuse it across pages. Not thread-safe (it keeps a scratch buffer).
/// </summary>
/// <remarks>
/// PDFium's behaviour, established by running its find on test pages and comparing:
/// <list type="bullet">
/// <item>Case-insensitive search lowercases text and query (Ą..Ż fold to ą..ż like any letter).</item>
/// <item>The query is split at spaces (runs count as one); the parts must appear in order with only
/// whitespace (space, CR, LF, NBSP) between them, so "na budowę" also matches across a line break.
/// A hit spans from the first part to the last. A leading space requires whitespace before the
/// first part and puts one such character in the hit; a trailing one requires and includes one after.</item>
/// <item>Characters from U+00FF up, except Cyrillic, Arabic and general punctuation, split the
/// query further and may touch their neighbours or stand apart from them: "gęś" is "g","ę","ś",
/// and "ow ę" matches "owę". All Polish diacritic letters except ó are such characters.</item>
/// <item>After a hit PDFium resumes just past it: hits never overlap, and a few overlapping ones
/// are missed.</item>
/// </list>
/// Two departures from PDFium's find come from the page text (see <see cref="TextMarks"/>): a word
/// broken by a hyphen at a line end is found as the joined word, where PDFium finds neither part
/// across the break, and a character PDFium leaves out of its text (a glyph without a Unicode
/// value) or one outside the visible page box matches nothing, where PDFium's find reads across
/// the first and finds the second.
/// Whole word departs from PDFium on purpose. PDFium checks each part on its own and counts every
/// letter outside ASCII as a boundary, so "budow" is a whole word inside "budowę". Here a word
/// character is any Unicode letter or digit, and a hit is kept only where a word ends at each of
/// its ends: its own last character, or the character beyond it, is not a word character (and
/// likewise at its start). So "budow" does not match in "budowę", "budowa" matches in "budowa," and
/// "(budowa)", and "12," matches in "12,5". Every position is tried, so a rejected candidate never
/// hides a whole word overlapping it.
/// </remarks>
public sealed class TextMatcher
{
    private readonly string[] _parts;
    private readonly bool _matchCase;
    private readonly bool _wholeWord;
    private char[] _folded = [];
    private char[] _joined = [];     // the text with line-end hyphen marks taken out
    private int[] _joinedAt = [];    // where each character of _joined stands in the text

    public TextMatcher(string query, PdfFindFlags flags)
    {
        ArgumentNullException.ThrowIfNull(query);
        Query = query;
        Flags = flags;
        _matchCase = (flags & PdfFindFlags.MatchCase) != 0;
        _wholeWord = (flags & PdfFindFlags.WholeWord) != 0;
        // Marks stand for what no query can name, so a query holding one finds nothing.
        _parts = query.Length == 0 || query.AsSpan().IndexOfAnyInRange(TextMarks.LineEndHyphen, TextMarks.Hidden) >= 0
            ? []
            : Split(_matchCase ? query : query.ToLowerInvariant());
    }

    /// <summary>Whether PDFium's own find would loop forever on this query: with whole word on, a
    /// leading space and a first part of one character (" a", " w budowie"), once that character is
    /// found after a space but not as a whole word.</summary>
    internal static bool HangsPdfium(string query, PdfFindFlags flags)
    {
        if ((flags & PdfFindFlags.WholeWord) == 0 || query.Length == 0)
            return false;
        string[] parts = Split(query.ToLowerInvariant());
        return parts.Length >= 2 && parts[0].Length == 0 && parts[1].Length == 1 && parts[1][0] <= '\u00FF';
    }

    public string Query { get; }
    public PdfFindFlags Flags { get; }

    /// <summary>All hits in one page text, in order.</summary>
    public static List<TextMatch> FindAll(string text, string query, PdfFindFlags flags)
    {
        var hits = new List<TextMatch>();
        new TextMatcher(query, flags).FindAll(text, hits);
        return hits;
    }

    /// <summary>Appends all hits in <paramref name="text"/> to <paramref name="into"/>.</summary>
    public void FindAll(string text, List<TextMatch> into)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (_parts.Length == 0 || text.Length == 0)
            return;
        if (_matchCase)
        {
            FindAllIn(text, into);
            return;
        }
        if (_folded.Length < text.Length)
            _folded = new char[Math.Max(text.Length, _folded.Length * 2)];
        text.AsSpan().ToLowerInvariant(_folded);
        FindAllIn(_folded.AsSpan(0, text.Length), into);
    }

    internal bool MatchCase => _matchCase;

    /// <summary>The form of a page text that case-insensitive search runs over; folding costs ten
    /// times the search itself, so callers that search often keep it.</summary>
    internal static string Fold(string text) => text.ToLowerInvariant();

    /// <summary>Like <see cref="FindAll(string, List{TextMatch})"/> over text already folded when
    /// the search ignores case (see <see cref="Fold"/>).</summary>
    internal void FindAllIn(ReadOnlySpan<char> haystack, List<TextMatch> into)
    {
        if (_parts.Length == 0)
            return;
        if (haystack.IndexOf(TextMarks.LineEndHyphen) < 0)
        {
            FindAllInJoined(haystack, into);
            return;
        }

        // A word broken at a line end is searched as the joined word; a hit that spans the break
        // keeps the mark inside it, so its highlight covers both parts.
        if (_joined.Length < haystack.Length)
        {
            _joined = new char[Math.Max(haystack.Length, _joined.Length * 2)];
            _joinedAt = new int[_joined.Length];
        }
        int length = 0;
        for (int i = 0; i < haystack.Length; i++)
        {
            if (haystack[i] == TextMarks.LineEndHyphen) continue;
            _joined[length] = haystack[i];
            _joinedAt[length++] = i;
        }
        int first = into.Count;
        FindAllInJoined(_joined.AsSpan(0, length), into);
        for (int k = first; k < into.Count; k++)
        {
            var m = into[k];
            int start = _joinedAt[m.Start], end = _joinedAt[m.Start + m.Count - 1];
            into[k] = new TextMatch(start, end - start + 1);
        }
    }

    private void FindAllInJoined(ReadOnlySpan<char> haystack, List<TextMatch> into)
    {
        int next = 0, hitStart = 0;   // hitStart carries over between hits, as PDFium's does
        while (next < haystack.Length && TryFindNext(haystack, next, ref hitStart, out int hitEnd))
        {
            if (_wholeWord && !IsWholeWord(haystack, hitStart, hitEnd))
            {
                // Try again one character later: a whole word may start inside this candidate.
                // (A hit can start before `next` when it takes the space before it.)
                next = Math.Max(next, hitStart) + 1;
                continue;
            }
            into.Add(new TextMatch(hitStart, hitEnd - hitStart + 1));
            next = hitEnd + 1;
        }
    }

    /// <summary>One step of the search from <paramref name="from"/>; on success the hit is
    /// <paramref name="hitStart"/> .. <paramref name="hitEnd"/> inclusive.</summary>
    private bool TryFindNext(ReadOnlySpan<char> text, int from, ref int hitStart, out int hitEnd)
    {
        string[] parts = _parts;
        int pos = from;
        int attemptStart = from;
        int found = 0;
        bool spaceFirst = false;
        hitEnd = 0;

        for (int i = 0; i < parts.Length; i++)
        {
            string part = parts[i];
            if (part.Length == 0)
            {
                if (i == parts.Length - 1)
                {
                    // Trailing space: one whitespace character must follow.
                    if (pos >= text.Length)
                        return false;
                    if (IsGap(text[pos]))
                    {
                        found = pos + 1;
                        break;
                    }
                    i = -1;         // retry the whole query from here
                    attemptStart = pos;
                }
                else if (i == 0)
                {
                    spaceFirst = true;
                }
                continue;
            }

            int at = text[pos..].IndexOf(part, StringComparison.Ordinal);
            if (at < 0)
                return false;
            found = pos + at;
            int end = found + part.Length - 1;
            if (i == 0)
                hitStart = found;

            bool ok = true;
            if (i != 0 && !spaceFirst)
            {
                // Parts touch only when one side is a joining character; otherwise whitespace only.
                if (pos == found && !(IsJoining(parts[i - 1][^1]) || IsJoining(part[0])))
                    ok = false;
                for (int k = pos; ok && k < found; k++)
                    ok = IsGap(text[k]);
            }
            else if (spaceFirst && found > 0)
            {
                // Leading space: PDFium checks this before every part, not only the first, and
                // moves the hit start each time (and checks no gaps between parts).
                if (IsGap(text[found - 1]))
                {
                    hitStart = found - 1;
                }
                else
                {
                    ok = false;
                    hitStart = found;
                }
            }

            if (ok)
            {
                pos = end + 1;
                continue;
            }

            pos = hitStart + parts[spaceFirst ? 1 : 0].Length;
            // PDFium would search the same place forever here; step past it.
            if (pos <= attemptStart)
                pos = attemptStart + 1;
            if (pos >= text.Length)
                return false;
            attemptStart = pos;
            i = -1;
        }

        hitEnd = found + parts[^1].Length - 1;
        return true;
    }

    // Query parts: split at spaces, runs counting as one; a leading or trailing space becomes an
    // empty part, and every joining character a part of its own. A query of spaces only is searched as it is.
    private static string[] Split(string query)
    {
        if (query.AsSpan().IndexOfAnyExcept(' ') < 0)
            return [query];

        var parts = new List<string>();
        if (query[0] == ' ')
            parts.Add("");
        foreach (string word in query.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int start = 0;
            for (int k = 0; k < word.Length; k++)
            {
                char c = word[k];
                if (!IsJoining(c))
                    continue;
                if (k > start)
                    parts.Add(word[start..k]);
                parts.Add(c.ToString());
                start = k + 1;
            }
            if (start < word.Length)
                parts.Add(word[start..]);
        }
        if (query[^1] == ' ')
            parts.Add("");
        return [.. parts];
    }

    private static bool IsGap(char c) => c is ' ' or '\r' or '\n' or '\u00A0';

    /// <summary>Characters PDFium lets touch the neighbouring query parts.</summary>
    internal static bool IsJoining(char c) =>
        c >= '\u00FF'
        && c is not (>= '\u0400' and <= '\u052F')    // Cyrillic
        and not (>= '\u0600' and <= '\u06FF')        // Arabic
        and not (>= '\u2000' and <= '\u206F')        // general punctuation: dashes, quotes
        and not (>= '\u2DE0' and <= '\u2DFF')
        and not (>= '\uA640' and <= '\uA69F')
        and not (>= '\uFB50' and <= '\uFDFF')
        and not (>= '\uFE70' and <= '\uFEFF')
        and not '\u2113';

    /// <summary>Whether text[start..end] stands as whole words: at each end, the hit's own character
    /// or its outside neighbour is not a word character.</summary>
    internal static bool IsWholeWord(ReadOnlySpan<char> text, int start, int end) =>
        !(IsWordCharAt(text, start) && IsWordBefore(text, start))
        && !(IsWordCharAt(text, end) && IsWordAfter(text, end));

    /// <summary>A word character is any Unicode letter or digit, surrogate pairs included.</summary>
    private static bool IsWordCharAt(ReadOnlySpan<char> text, int index)
    {
        char c = text[index];
        if (char.IsSurrogate(c))
        {
            int first = char.IsLowSurrogate(c) && index > 0 ? index - 1 : index;
            return Rune.DecodeFromUtf16(text[first..], out var rune, out _) == OperationStatus.Done
                && Rune.IsLetterOrDigit(rune);
        }
        return char.IsLetterOrDigit(c);
    }

    private static bool IsWordBefore(ReadOnlySpan<char> text, int index) =>
        index > 0 && IsWordCharAt(text, index - 1);

    private static bool IsWordAfter(ReadOnlySpan<char> text, int index) =>
        index + 1 < text.Length && IsWordCharAt(text, index + 1);
}
