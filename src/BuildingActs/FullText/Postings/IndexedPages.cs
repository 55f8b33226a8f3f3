namespace BuildingActs.FullText.Postings;

/// <summary>
/// The pages of the acts in the index as one search reads it: numbered 0, 1, … in act and page order
/// (ordinals), with their ids and word counts, the totals that ranking weighs by, and the segments to
/// read postings from. Read once per change of the index, not per query.
/// </summary>
internal sealed class IndexedPages
{
    // By act id: its first page's ordinal (-1 for an act no longer in the index) and how many pages it has.
    private readonly int[] _firstOrdinal, _pageCount;
    // The largest act id ever given: postings of any act above it cannot have been written.
    private readonly long _lastAct;

    private IndexedPages(int[] firstOrdinal, int[] pageCount, long lastAct, long[] ids, int[] lengths, long[] segments)
    {
        _firstOrdinal = firstOrdinal;
        _pageCount = pageCount;
        _lastAct = lastAct;
        Ids = ids;
        Lengths = lengths;
        Segments = segments;
        foreach (int length in lengths)
        {
            if (length == 0) continue;
            Rows++;
            Words += length;
        }
    }

    /// <summary>Each page's id, by ordinal.</summary>
    public long[] Ids { get; }

    /// <summary>Each page's count of words, title included, by ordinal.</summary>
    public int[] Lengths { get; }

    public int Count => Ids.Length;

    /// <summary>The pages with a word at all: those that ranking counts.</summary>
    public int Rows { get; }

    public long Words { get; }

    public long[] Segments { get; }

    /// <summary>The ordinal of a page, or -1 when its act is no longer in the index. A page its act does not
    /// have, or of an act never given, is damage.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public int Ordinal(long id)
    {
        long act = id >> FullTextDatabase.PageBits;
        if ((ulong)act >= (ulong)_firstOrdinal.Length) return Gone(act);
        int first = _firstOrdinal[act], page = (int)(id & PageMask);
        if (first < 0) return -1;
        if (page >= _pageCount[act]) PostingsDamagedException.AtPage("a page beyond its act's", id);
        return first + page;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private int Gone(long act)
    {
        if ((ulong)act - 1 >= (ulong)_lastAct) PostingsDamagedException.Throw($"act {act}, never given");
        return -1;
    }

    public const long PageMask = (1L << FullTextDatabase.PageBits) - 1;

    public static IndexedPages Read(IndexSnapshot snapshot)
    {
        var acts = new List<(long Id, byte[] Lengths)>();
        using (var rows = snapshot.Prepare("SELECT id, lengths FROM acts ORDER BY id"))
            while (rows.Step()) acts.Add((rows.Int64(0), rows.Blob(1)));
        var firstOrdinal = new int[acts.Count == 0 ? 0 : acts[^1].Id + 1];
        var pageCount = new int[firstOrdinal.Length];
        IntArrays.Fill(firstOrdinal, -1);
        var ids = new List<long>();
        var lengths = new List<int>();
        foreach (var (act, packed) in acts)
        {
            firstOrdinal[act] = ids.Count;
            for (int at = 0, page = 0; at < packed.Length; page++)
            {
                ulong length = Varint.Read(packed, ref at);
                if (length > int.MaxValue || page > PageMask) PostingsDamagedException.Throw($"act {act}'s page lengths");
                lengths.Add((int)length);
                ids.Add(FullTextDatabase.PageId(act, page));
            }
            pageCount[act] = ids.Count - firstOrdinal[act];
        }
        long lastAct = LastAct(snapshot);
        var segments = new List<long>();
        using (var rows = snapshot.Prepare("SELECT id FROM segments ORDER BY id"))
            while (rows.Step()) segments.Add(rows.Int64(0));
        return new IndexedPages(firstOrdinal, pageCount, lastAct, ids.ToArray(), lengths.ToArray(), segments.ToArray());
    }

    /// <summary>The largest act id the file has given (ids never come back, so none above it has postings).</summary>
    public static long LastAct(IndexSnapshot snapshot) =>
        snapshot.Scalar("SELECT coalesce((SELECT seq FROM sqlite_sequence WHERE name = 'acts'), 0)");
}
