namespace BuildingActs.FullText.Postings;

/// <summary>
/// Where a query's word or phrase starts on each of a set of pages, in the text and in the title, in order:
/// read from its postings in one walk for all of them, then looked up page by page at no cost.
/// </summary>
internal sealed class GroupStarts
{
    private readonly int[] _textAt, _titleAt, _text, _title;

    private GroupStarts(int[] textAt, int[] text, int[] titleAt, int[] title)
    {
        (_textAt, _text, _titleAt, _title) = (textAt, text, titleAt, title);
    }

    /// <summary>The starts on the <paramref name="page"/>-th of the pages asked for, in the text.</summary>
    public ReadOnlySpan<int> Text(int page) => _text.AsSpan(_textAt[page], _textAt[page + 1] - _textAt[page]);

    public ReadOnlySpan<int> Title(int page) => _title.AsSpan(_titleAt[page], _titleAt[page + 1] - _titleAt[page]);

    /// <param name="index">Each page's place among the pages asked for, by ordinal; -1 for the others.</param>
    /// <param name="count">How many pages are asked for.</param>
    public static GroupStarts Of(IndexedPages pages, WordPostings[] words, int[] index, int count)
    {
        if (words.Length == 1) return OfWord(pages, words[0], index, count);
        var each = words.Select(w => OfWord(pages, w, index, count)).ToArray();
        var (textAt, titleAt) = (new int[count + 1], new int[count + 1]);
        var (text, title) = (new List<int>(), new List<int>());
        for (int page = 0; page < count; page++)
        {
            Phrase(each, page, inTitle: false, text);
            Phrase(each, page, inTitle: true, title);
            (textAt[page + 1], titleAt[page + 1]) = (text.Count, title.Count);
        }
        return new GroupStarts(textAt, text.ToArray(), titleAt, title.ToArray());
    }

    /// <summary>The starts of the phrase's first word where the others follow it, one after another.</summary>
    private static void Phrase(GroupStarts[] words, int page, bool inTitle, List<int> into)
    {
        foreach (int start in inTitle ? words[0].Title(page) : words[0].Text(page))
        {
            bool whole = true;
            for (int k = 1; k < words.Length && whole; k++)
                whole = (inTitle ? words[k].Title(page) : words[k].Text(page)).BinarySearch(start + k) >= 0;
            if (whole) into.Add(start);
        }
    }

    /// <summary>A word's starts: its positions. <paramref name="counted"/>, when given, holds its hits on each page
    /// by ordinal, so that the postings are walked once rather than twice.</summary>
    public static GroupStarts OfWord(IndexedPages pages, WordPostings word, int[] index, int count, Hits? counted = null)
    {
        var textAt = new int[count + 1];
        var titleAt = new int[count + 1];
        if (counted is not null)
        {
            for (int ordinal = 0; ordinal < pages.Count; ordinal++)
            {
                int page = index[ordinal];
                if (page < 0) continue;
                textAt[page + 1] = counted.Text[ordinal];
                titleAt[page + 1] = counted.Title[ordinal];
            }
        }
        else
        {
            foreach (var memory in word.Docs)
            {
                var docs = memory.Span;
                long id = 0;
                for (int at = 0; at < docs.Length;)
                {
                    id += (long)Varint.Read(docs, ref at);
                    ulong counts = Varint.Read(docs, ref at);
                    int inTitle = (counts & 1) != 0 ? (int)Varint.Read(docs, ref at) : 0;
                    Varint.Read(docs, ref at);
                    int ordinal = pages.Ordinal(id);
                    int page = ordinal < 0 ? -1 : index[ordinal];
                    if (page < 0) continue;
                    textAt[page + 1] += (int)(counts >> 1);
                    titleAt[page + 1] += inTitle;
                }
            }
        }
        for (int page = 0; page < count; page++)
        {
            textAt[page + 1] += textAt[page];
            titleAt[page + 1] += titleAt[page];
        }
        var text = new int[textAt[count]];
        var title = new int[titleAt[count]];
        var textNext = textAt.AsSpan(0, count).ToArray();
        var titleNext = titleAt.AsSpan(0, count).ToArray();
        for (int list = 0; list < word.Docs.Count; list++)
        {
            var docs = word.Docs[list].Span;
            var positions = word.Positions[list].Span;
            long id = 0;
            int positionAt = 0;
            for (int at = 0; at < docs.Length;)
            {
                id += (long)Varint.Read(docs, ref at);
                ulong counts = Varint.Read(docs, ref at);
                int inText = (int)(counts >> 1), inTitle = (counts & 1) != 0 ? (int)Varint.Read(docs, ref at) : 0;
                int next = positionAt + (int)Varint.Read(docs, ref at);
                int ordinal = pages.Ordinal(id);
                int page = ordinal < 0 ? -1 : index[ordinal];
                if (page >= 0)
                {
                    // Checked once for the page: every step below 2^31 and the last position within the page's
                    // words keep every position within them, and the page's bytes must be used up exactly.
                    ulong steps = 0;
                    long position = 0, lastText = 0;
                    for (int i = 0; i < inText; i++)
                    {
                        ulong step = Varint.Read(positions, ref positionAt);
                        steps |= step;
                        text[textNext[page]++] = (int)(position += (long)step);
                    }
                    lastText = position;
                    position = 0;
                    for (int i = 0; i < inTitle; i++)
                    {
                        ulong step = Varint.Read(positions, ref positionAt);
                        steps |= step;
                        title[titleNext[page]++] = (int)(position += (long)step);
                    }
                    if (steps > int.MaxValue || Math.Max(lastText, position) >= pages.Lengths[ordinal] || positionAt != next)
                        PostingsDamagedException.AtPage("positions out of bounds", id);
                }
                positionAt = next;
            }
            if (positionAt != positions.Length) PostingsDamagedException.Throw("positions that do not match their pages");
        }
        // Each list gives a page's positions in order; the words of a prefix together may need sorting.
        if (word.Docs.Count > 1)
            for (int page = 0; page < count; page++)
            {
                SortIfNeeded(text.AsSpan(textAt[page], textAt[page + 1] - textAt[page]));
                SortIfNeeded(title.AsSpan(titleAt[page], titleAt[page + 1] - titleAt[page]));
            }
        return new GroupStarts(textAt, text, titleAt, title);
    }

    private static void SortIfNeeded(Span<int> starts)
    {
        for (int i = 1; i < starts.Length; i++)
            if (starts[i] < starts[i - 1])
            {
                Sorting.Sort(starts);
                return;
            }
    }
}
