using Microsoft.Data.Sqlite;

namespace BuildingActs.FullText.Postings;

/// <summary>
/// The pages of the acts in the index as one search reads it: numbered 0, 1, … in act and page order
/// (ordinals), with their ids and word counts, the totals that ranking weighs by, and the segments to
/// read postings from. Read once per change of the index, not per query.
/// </summary>
internal sealed class IndexedPages
{
    private readonly int[] _firstOrdinal;

    private IndexedPages(int[] firstOrdinal, long[] ids, int[] lengths, long[] segments)
    {
        _firstOrdinal = firstOrdinal;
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

    /// <summary>The ordinal of a page, or -1 when its act is no longer in the index.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public int Ordinal(long id)
    {
        long act = id >> FullTextDatabase.PageBits;
        if ((ulong)act >= (ulong)_firstOrdinal.Length) return -1;
        int first = _firstOrdinal[act];
        return first < 0 ? -1 : first + (int)(id & PageMask);
    }

    public const long PageMask = (1L << FullTextDatabase.PageBits) - 1;

    public static IndexedPages Read(SqliteTransaction snapshot)
    {
        var acts = new List<(long Id, byte[] Lengths)>();
        using (var command = Command(snapshot, "SELECT id, lengths FROM acts ORDER BY id"))
        using (var reader = command.ExecuteReader())
            while (reader.Read()) acts.Add((reader.GetInt64(0), (byte[])reader[1]));
        var firstOrdinal = new int[acts.Count == 0 ? 0 : acts[^1].Id + 1];
        Array.Fill(firstOrdinal, -1);
        var ids = new List<long>();
        var lengths = new List<int>();
        foreach (var (act, packed) in acts)
        {
            firstOrdinal[act] = ids.Count;
            for (int at = 0, page = 0; at < packed.Length; page++)
            {
                lengths.Add((int)Varint.Read(packed, ref at));
                ids.Add(FullTextDatabase.PageId(act, page));
            }
        }
        var segments = new List<long>();
        using (var command = Command(snapshot, "SELECT id FROM segments ORDER BY id"))
        using (var reader = command.ExecuteReader())
            while (reader.Read()) segments.Add(reader.GetInt64(0));
        return new IndexedPages(firstOrdinal, ids.ToArray(), lengths.ToArray(), segments.ToArray());
    }

    private static SqliteCommand Command(SqliteTransaction snapshot, string sql)
    {
        var command = snapshot.Connection!.CreateCommand();
        command.Transaction = snapshot;
        command.CommandText = sql;
        return command;
    }
}
