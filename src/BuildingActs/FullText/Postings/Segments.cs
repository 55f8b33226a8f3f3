using Microsoft.Data.Sqlite;

namespace BuildingActs.FullText.Postings;

/// <summary>
/// The words' postings in the file, in segments: each act written adds a segment of its own, in the
/// act's transaction, so what a search sees is always whole. Segments are kept in the order their acts
/// were written (act ids only grow), so a word's postings in a later segment follow those in an earlier
/// one, and merging segments only joins their bytes. Whenever the newest <see cref="MergeWidth"/>
/// segments are of one size class, they become one; so a library of n acts has a few segments of each
/// power of <see cref="MergeWidth"/> below n, and each act's postings are copied about log n times.
/// Postings of an act removed or written again stay where they are until a merge reaches them; searches
/// leave them out, since their act is no longer in "acts".
/// </summary>
/// <remarks>
/// A segment's words ("terms", in the file's order) point into two runs of bytes of its own: all its
/// words' docs one after another, then all their positions (see <see cref="ActPostings"/>). Each run
/// is cut into <see cref="ChunkSize"/> rows of "chunks", one to a file page, so no page is left half
/// empty the way a large value's last overflow page is; and a prefix's words, being neighbours, are
/// one stretch of each run.
/// </remarks>
internal static class Segments
{
    public const int MergeWidth = 8;

    /// <summary>As much as one row of a 16 KB page holds beside the page's and the row's headers.</summary>
    public const int ChunkSize = 16_256;

    public sealed record Term(string Word, long DocsAt, long DocsEnd, long PositionsAt, long PositionsEnd, long Last);

    /// <summary>The id of a chunk: by segment, then docs (0) before positions (1), then place in the run.</summary>
    public static long ChunkId(long segment, int run, long index) => segment << 24 | (long)run << 23 | index;

    /// <summary>How many chunks a run has room for in the ids.</summary>
    private const long RunChunks = 1L << 23;

    public static void Write(SqliteConnection connection, SqliteTransaction transaction, ActPostings act)
    {
        var terms = new List<Term>();
        var docs = new ByteRun(1 << 14);
        var positions = new ByteRun(1 << 14);
        foreach (var (word, wordDocs, wordPositions, last) in act.Terms())
        {
            long docsAt = docs.Length, positionsAt = positions.Length;
            docs.Write(wordDocs);
            positions.Write(wordPositions);
            terms.Add(new Term(word, docsAt, docs.Length, positionsAt, positions.Length, last));
        }
        Store(connection, transaction, NextId(connection, transaction), 1, terms, docs, positions);
        MergeDue(connection, transaction);
    }

    private static long NextId(SqliteConnection connection, SqliteTransaction transaction) =>
        FullTextDatabase.Scalar(connection, "SELECT coalesce(max(id), 0) + 1 FROM segments", transaction);

    private static void Store(SqliteConnection connection, SqliteTransaction transaction, long id, long acts,
        List<Term> terms, ByteRun docs, ByteRun positions)
    {
        using (var segment = Command(connection, transaction, "INSERT INTO segments(id, acts) VALUES ($id, $acts)"))
        {
            segment.Parameters.AddWithValue("$id", id);
            segment.Parameters.AddWithValue("$acts", acts);
            segment.ExecuteNonQuery();
        }
        using (var insert = Command(connection, transaction,
                   "INSERT INTO terms(segment, term, docs_at, docs_end, positions_at, positions_end, last) " +
                   "VALUES ($segment, $term, $docsAt, $docsEnd, $positionsAt, $positionsEnd, $last)"))
        {
            insert.Parameters.AddWithValue("$segment", id);
            var values = new[] { "$term", "$docsAt", "$docsEnd", "$positionsAt", "$positionsEnd", "$last" }
                .Select(name => insert.Parameters.Add(name, name == "$term" ? SqliteType.Text : SqliteType.Integer)).ToArray();
            foreach (var term in terms)
            {
                values[0].Value = term.Word;
                values[1].Value = term.DocsAt;
                values[2].Value = term.DocsEnd;
                values[3].Value = term.PositionsAt;
                values[4].Value = term.PositionsEnd;
                values[5].Value = term.Last;
                insert.ExecuteNonQuery();
            }
        }
        using var chunk = Command(connection, transaction, "INSERT INTO chunks(id, bytes) VALUES ($id, $bytes)");
        var chunkId = chunk.Parameters.Add("$id", SqliteType.Integer);
        var bytes = chunk.Parameters.Add("$bytes", SqliteType.Blob);
        foreach (var (run, data) in new[] { (0, docs), (1, positions) })
            for (int at = 0, index = 0; at < data.Length; at += ChunkSize, index++)
            {
                chunkId.Value = ChunkId(id, run, index);
                bytes.Value = data.Span.Slice(at, Math.Min(ChunkSize, data.Length - at)).ToArray();
                chunk.ExecuteNonQuery();
            }
    }

    private static int SizeClass(long acts)
    {
        int size = 0;
        for (; acts >= MergeWidth; acts /= MergeWidth) size++;
        return size;
    }

    private static void MergeDue(SqliteConnection connection, SqliteTransaction transaction)
    {
        while (true)
        {
            var newest = new List<(long Id, long Acts)>();
            using (var list = Command(connection, transaction, $"SELECT id, acts FROM segments ORDER BY id DESC LIMIT {MergeWidth}"))
            using (var reader = list.ExecuteReader())
                while (reader.Read()) newest.Add((reader.GetInt64(0), reader.GetInt64(1)));
            if (newest.Count < MergeWidth || newest.Any(s => SizeClass(s.Acts) != SizeClass(newest[0].Acts))) return;
            newest.Reverse();
            Merge(connection, transaction, newest);
        }
    }

    /// <summary>Joins the newest segments, oldest first, into one segment after them all. The parts are read
    /// whole and deleted before the merged segment is written, so it takes the pages they leave.</summary>
    private static void Merge(SqliteConnection connection, SqliteTransaction transaction, List<(long Id, long Acts)> parts)
    {
        long id = NextId(connection, transaction);
        var read = parts.Select(p => (Terms: Terms(connection, transaction, p.Id),
            Docs: Run(connection, transaction, p.Id, 0), Positions: Run(connection, transaction, p.Id, 1))).ToArray();
        using (var drop = Command(connection, transaction,
                   "DELETE FROM terms WHERE segment >= $first AND segment <= $end; DELETE FROM segments WHERE id >= $first AND id <= $end; " +
                   "DELETE FROM chunks WHERE id >= $firstChunk AND id < $endChunk"))
        {
            drop.Parameters.AddWithValue("$first", parts[0].Id);
            drop.Parameters.AddWithValue("$end", parts[^1].Id);
            drop.Parameters.AddWithValue("$firstChunk", ChunkId(parts[0].Id, 0, 0));
            drop.Parameters.AddWithValue("$endChunk", ChunkId(parts[^1].Id + 1, 0, 0));
            drop.ExecuteNonQuery();
        }

        var terms = new List<Term>();
        var docs = new ByteRun(1 << 16);
        var positions = new ByteRun(1 << 16);
        var next = new int[read.Length];
        while (true)
        {
            string? word = null;
            for (int i = 0; i < read.Length; i++)
                if (next[i] < read[i].Terms.Count && (word is null || string.CompareOrdinal(read[i].Terms[next[i]].Word, word) < 0))
                    word = read[i].Terms[next[i]].Word;
            if (word is null) break;
            long docsAt = docs.Length, positionsAt = positions.Length, last = 0;
            for (int i = 0; i < read.Length; i++)
            {
                if (next[i] >= read[i].Terms.Count || read[i].Terms[next[i]].Word != word) continue;
                var term = read[i].Terms[next[i]++];
                var partDocs = read[i].Docs.AsSpan((int)term.DocsAt, (int)(term.DocsEnd - term.DocsAt));
                // The part's first page is written from 0; here it follows the parts before.
                int at = 0;
                long first = (long)Varint.Read(partDocs, ref at);
                docs.Write((ulong)(first - last));
                docs.Write(partDocs[at..]);
                positions.Write(read[i].Positions.AsSpan((int)term.PositionsAt, (int)(term.PositionsEnd - term.PositionsAt)));
                last = term.Last;
            }
            terms.Add(new Term(word, docsAt, docs.Length, positionsAt, positions.Length, last));
        }
        Store(connection, transaction, id, parts.Sum(p => p.Acts), terms, docs, positions);
    }

    /// <summary>A segment's words in the file's order.</summary>
    private static List<Term> Terms(SqliteConnection connection, SqliteTransaction transaction, long segment)
    {
        var terms = new List<Term>();
        using var command = Command(connection, transaction,
            "SELECT term, docs_at, docs_end, positions_at, positions_end, last FROM terms WHERE segment = $segment ORDER BY term");
        command.Parameters.AddWithValue("$segment", segment);
        using var reader = command.ExecuteReader();
        while (reader.Read())
            terms.Add(new Term(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4), reader.GetInt64(5)));
        return terms;
    }

    /// <summary>The whole of one of a segment's runs.</summary>
    private static byte[] Run(SqliteConnection connection, SqliteTransaction transaction, long segment, int run)
    {
        var bytes = new ByteRun(1 << 16);
        using var command = Command(connection, transaction, "SELECT bytes FROM chunks WHERE id >= $first AND id < $end ORDER BY id");
        command.Parameters.AddWithValue("$first", ChunkId(segment, run, 0));
        command.Parameters.AddWithValue("$end", ChunkId(segment, run, 0) + RunChunks);
        using var reader = command.ExecuteReader();
        while (reader.Read()) bytes.Write((byte[])reader[0]);
        return bytes.ToArray();
    }

    /// <summary>Bytes [<paramref name="from"/>, <paramref name="to"/>) of one of a segment's runs, read from the chunks that hold them.</summary>
    public static byte[] Read(SqliteTransaction snapshot, long segment, int run, long from, long to)
    {
        var bytes = new byte[to - from];
        using var command = snapshot.Connection!.CreateCommand();
        command.Transaction = snapshot;
        command.CommandText = "SELECT id, bytes FROM chunks WHERE id >= $first AND id <= $last ORDER BY id";
        command.Parameters.AddWithValue("$first", ChunkId(segment, run, from / ChunkSize));
        command.Parameters.AddWithValue("$last", ChunkId(segment, run, (to - 1) / ChunkSize));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            long start = (reader.GetInt64(0) & (RunChunks - 1)) * ChunkSize;
            long first = Math.Max(from, start), end = Math.Min(to, start + ChunkSize);
            if (end > first) reader.GetBytes(1, first - start, bytes, (int)(first - from), (int)(end - first));
        }
        return bytes;
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }
}
