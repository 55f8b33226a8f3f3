namespace BuildingActs.FullText.Postings;

/// <summary>
/// The postings of one query word, from every segment: of each folded word it is a prefix of, or of the
/// word itself when short. The pages' hits are read first; positions only when asked for, since most
/// queries rank without them.
/// </summary>
internal sealed class WordPostings
{
    private readonly List<(long Segment, List<Segments.Term> Terms)> _terms = new();
    private readonly List<ReadOnlyMemory<byte>> _docs = new();
    private List<ReadOnlyMemory<byte>>? _positions;

    public IReadOnlyList<ReadOnlyMemory<byte>> Docs => _docs;

    public static WordPostings Read(IndexSnapshot snapshot, IndexedPages pages, string word)
    {
        var postings = new WordPostings();
        bool prefix = FullTextQuery.IsPrefix(word);
        // Every word the prefix begins, and no other: word characters are never surrogates, so all of them sort
        // (as UTF-8, the way the file sorts text) below the prefix followed by the last code point.
        using var rows = snapshot.Prepare("SELECT docs_at, docs_end, positions_at, positions_end FROM terms WHERE segment = $segment AND " +
                                          (prefix ? "term >= $word AND term < $end ORDER BY term" : "term = $word"));
        rows.Bind("$word", word);
        if (prefix) rows.Bind("$end", word + char.ConvertFromUtf32(0x10FFFF));
        foreach (long id in pages.Segments)
        {
            rows.Reset().Bind("$segment", id);
            var terms = new List<Segments.Term>();
            while (rows.Step())
                terms.Add(Segments.Checked(new Segments.Term(word, rows.Int64(0), rows.Int64(1), rows.Int64(2), rows.Int64(3), 0)));
            if (terms.Count == 0) continue;
            postings._terms.Add((id, terms));
            // The words of a prefix are neighbours in the segment: one stretch of its docs holds them all.
            Slices(snapshot, id, terms, positions: false, postings._docs);
        }
        return postings;
    }

    /// <summary>Each docs list's positions, in the same order, once <see cref="ReadPositions"/> has read them.</summary>
    public IReadOnlyList<ReadOnlyMemory<byte>> Positions => _positions ?? throw new InvalidOperationException("positions not read");

    /// <summary>Reads the positions, in the snapshot the docs came from.</summary>
    public void ReadPositions(IndexSnapshot snapshot)
    {
        if (_positions is not null) return;
        _positions = new List<ReadOnlyMemory<byte>>(_docs.Count);
        foreach (var (segment, terms) in _terms)
            Slices(snapshot, segment, terms, positions: true, _positions);
    }

    // Plain loops, no LINQ over tuples: a command-line search pays for every generic instance it compiles.
    private static void Slices(IndexSnapshot snapshot, long segment, List<Segments.Term> terms, bool positions, List<ReadOnlyMemory<byte>> into)
    {
        long from = long.MaxValue, to = long.MinValue;
        foreach (var term in terms)
        {
            var (at, end) = Range(term, positions);
            (from, to) = (Math.Min(from, at), Math.Max(to, end));
        }
        var bytes = Segments.Read(snapshot, segment, positions ? 1 : 0, from, to);
        foreach (var term in terms)
        {
            var (at, end) = Range(term, positions);
            into.Add(bytes.AsMemory((int)(at - from), (int)(end - at)));
        }
    }

    private static (long At, long End) Range(Segments.Term term, bool positions) =>
        positions ? (term.PositionsAt, term.PositionsEnd) : (term.DocsAt, term.DocsEnd);

    /// <summary>The word's hits on each page, by ordinal, in the text and in the title; and on how many pages.</summary>
    public Hits Hits(IndexedPages pages)
    {
        var hits = new Hits(pages.Count);
        var (text, title) = (hits.Text, hits.Title);
        int count = 0;
        foreach (var memory in _docs)
        {
            var docs = memory.Span;
            long id = 0;
            for (int at = 0; at < docs.Length;)
            {
                id += (long)Varint.Read(docs, ref at);
                ulong counts = Varint.Read(docs, ref at);
                ulong titled = (counts & 1) != 0 ? Varint.Read(docs, ref at) : 0;
                Varint.Read(docs, ref at);
                int ordinal = pages.Ordinal(id);
                if (ordinal < 0) continue;
                // No more hits than the page has words: what follows trusts it.
                if ((counts >> 1) + titled > (ulong)pages.Lengths[ordinal])
                    PostingsDamagedException.AtPage("more hits than words", id);
                int inText = (int)(counts >> 1), inTitle = (int)titled;
                if (text[ordinal] == 0 && title[ordinal] == 0) count++;
                text[ordinal] += inText;
                title[ordinal] += inTitle;
            }
        }
        hits.Pages = count;
        return hits;
    }
}
