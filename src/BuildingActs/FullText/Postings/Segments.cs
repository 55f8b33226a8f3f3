using Microsoft.Data.Sqlite;

namespace BuildingActs.FullText.Postings;

/// <summary>
/// The words' postings in the file, in segments: each act written adds a segment of its own, in the
/// act's transaction, so what a search sees is always whole. Segments are kept in the order their acts
/// were written (act ids only grow), so a word's postings in a later segment follow those in an earlier
/// one, and merging segments joins their pages in order, with nothing to sort. Whenever the newest <see cref="MergeWidth"/>
/// segments are of one size class, they become one; so a library of n acts has a few segments of each
/// power of <see cref="MergeWidth"/> below n, and each act's postings are copied about log n times.
/// A segment's id is that of the last act it holds, so it holds the acts after the segment before it, up to
/// its own id. Postings of an act removed or written again stay where they are until a merge reaches them,
/// or until most of their segment's acts have gone and it is written again alone (see <see cref="Compact"/>);
/// either leaves them out. Searches leave them out meanwhile, since their act is no longer in "acts".
/// Everything decoded is checked against what it can be: damage inside the bytes, which SQLite cannot see,
/// comes out as <see cref="PostingsDamagedException"/>.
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
        Store(connection, transaction, act.ActId, 1, terms, docs, positions);
        MergeDue(connection, transaction);
    }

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
            if (newest.Count < MergeWidth || newest.Any(s => SizeClass(s.Acts) != SizeClass(newest[0].Acts))) break;
            newest.Reverse();
            Merge(connection, transaction, newest.Select(s => s.Id).ToList());
        }
        Compact(connection, transaction);
    }

    /// <summary>Writes again, alone, each segment that more than half of the acts it holds have left (removed, or
    /// written again into a later one): merges reach an old large segment seldom, and until then its dead
    /// postings would take room. So what the file holds stays within about twice what its acts need.</summary>
    public static void Compact(SqliteConnection connection, SqliteTransaction transaction)
    {
        var due = new List<long>();
        // A segment holds the acts after the one before it, up to its own id.
        using (var list = Command(connection, transaction,
                   "SELECT s.id, s.acts, (SELECT count(*) FROM acts a WHERE a.id > coalesce((SELECT max(p.id) FROM segments p WHERE p.id < s.id), 0) AND a.id <= s.id) FROM segments s"))
        using (var reader = list.ExecuteReader())
            while (reader.Read())
                if (2 * reader.GetInt64(2) < reader.GetInt64(1)) due.Add(reader.GetInt64(0));
        foreach (long id in due) Merge(connection, transaction, [id]);
    }

    /// <summary>Joins segments that follow one another, oldest first, into one under the last one's id, leaving out
    /// the postings of acts no longer in "acts". The parts are read whole and deleted before the merged segment is
    /// written, so it takes the pages they leave; when none of their acts is left, nothing is written.</summary>
    private static void Merge(SqliteConnection connection, SqliteTransaction transaction, List<long> parts)
    {
        long low = FullTextDatabase.Scalar(connection, $"SELECT coalesce(max(id), 0) FROM segments WHERE id < {parts[0]}", transaction);
        long high = parts[^1];
        var live = LiveActs(connection, transaction, low, high);
        var read = parts.Select(p => (Terms: Terms(connection, transaction, p),
            Docs: Run(connection, transaction, p, 0), Positions: Run(connection, transaction, p, 1))).ToArray();
        using (var drop = Command(connection, transaction,
                   "DELETE FROM terms WHERE segment >= $first AND segment <= $end; DELETE FROM segments WHERE id >= $first AND id <= $end; " +
                   "DELETE FROM chunks WHERE id >= $firstChunk AND id < $endChunk"))
        {
            drop.Parameters.AddWithValue("$first", parts[0]);
            drop.Parameters.AddWithValue("$end", high);
            drop.Parameters.AddWithValue("$firstChunk", ChunkId(parts[0], 0, 0));
            drop.Parameters.AddWithValue("$endChunk", ChunkId(high + 1, 0, 0));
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
                if (term.DocsEnd > read[i].Docs.Length || term.PositionsEnd > read[i].Positions.Length)
                    PostingsDamagedException.Throw($"the row of \"{word}\" points past its segment's runs");
                last = KeepLive(read[i].Docs.AsSpan((int)term.DocsAt, (int)(term.DocsEnd - term.DocsAt)),
                    read[i].Positions.AsSpan((int)term.PositionsAt, (int)(term.PositionsEnd - term.PositionsAt)),
                    term.Last, live, low, high, last, docs, positions);
            }
            if (docs.Length > docsAt) terms.Add(new Term(word, docsAt, docs.Length, positionsAt, positions.Length, last));
        }
        if (live.Count > 0) Store(connection, transaction, high, live.Count, terms, docs, positions);
    }

    /// <summary>Copies one part's postings of a word, those of live acts only, after <paramref name="last"/> (the
    /// last page written of the word); checks each page against its act as it goes. Returns the new last page.</summary>
    private static long KeepLive(ReadOnlySpan<byte> partDocs, ReadOnlySpan<byte> partPositions, long partLast,
        Dictionary<long, int[]> live, long low, long high, long last, ByteRun docs, ByteRun positions)
    {
        long id = 0;
        int positionAt = 0;
        for (int at = 0; at < partDocs.Length;)
        {
            ulong step = Varint.Read(partDocs, ref at);
            int rest = at;
            ulong counts = Varint.Read(partDocs, ref at);
            ulong titled = (counts & 1) != 0 ? Varint.Read(partDocs, ref at) : 0;
            ulong bytes = Varint.Read(partDocs, ref at);
            // Pages only grow, within the acts the segment holds; each with hits, and its positions within the run.
            if (step == 0 || step > (ulong)((high + 1) << FullTextDatabase.PageBits) || bytes == 0 || bytes > (ulong)(partPositions.Length - positionAt))
                PostingsDamagedException.Throw("a page out of order, or positions past their run");
            id += (long)step;
            long act = id >> FullTextDatabase.PageBits;
            int page = (int)(id & IndexedPages.PageMask);
            if (act <= low || act > high) PostingsDamagedException.Throw($"act {act} in a segment of acts {low + 1} to {high}");
            if (live.TryGetValue(act, out var lengths))
            {
                if (page >= lengths.Length || (counts >> 1) + titled > (ulong)lengths[page])
                    PostingsDamagedException.Throw($"page {page} of act {act}, which has {lengths.Length}");
                docs.Write((ulong)(id - last));
                docs.Write(partDocs[rest..at]);
                positions.Write(partPositions.Slice(positionAt, (int)bytes));
                last = id;
            }
            positionAt += (int)bytes;
        }
        if (positionAt != partPositions.Length || id != partLast)
            PostingsDamagedException.Throw("a word's pages that do not match its positions or its row");
        return last;
    }

    /// <summary>The acts in (<paramref name="low"/>, <paramref name="high"/>] still in the index, with their pages' lengths.</summary>
    private static Dictionary<long, int[]> LiveActs(SqliteConnection connection, SqliteTransaction transaction, long low, long high)
    {
        var live = new Dictionary<long, int[]>();
        using var command = Command(connection, transaction, "SELECT id, lengths FROM acts WHERE id > $low AND id <= $high");
        command.Parameters.AddWithValue("$low", low);
        command.Parameters.AddWithValue("$high", high);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var packed = (byte[])reader[1];
            var lengths = new List<int>();
            for (int at = 0; at < packed.Length;)
            {
                ulong length = Varint.Read(packed, ref at);
                if (length > int.MaxValue) PostingsDamagedException.Throw($"act {reader.GetInt64(0)}'s page lengths");
                lengths.Add((int)length);
            }
            live[reader.GetInt64(0)] = lengths.ToArray();
        }
        return live;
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
            terms.Add(Checked(new Term(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4), reader.GetInt64(5))));
        return terms;
    }

    /// <summary>The whole of one of a segment's runs.</summary>
    private static byte[] Run(SqliteConnection connection, SqliteTransaction transaction, long segment, int run)
    {
        var bytes = new ByteRun(1 << 16);
        using var command = Command(connection, transaction, "SELECT id, bytes FROM chunks WHERE id >= $first AND id < $end ORDER BY id");
        command.Parameters.AddWithValue("$first", ChunkId(segment, run, 0));
        command.Parameters.AddWithValue("$end", ChunkId(segment, run, 0) + RunChunks);
        using var reader = command.ExecuteReader();
        // Every chunk from the first, each full but the last.
        for (long index = 0; reader.Read(); index++)
        {
            if ((reader.GetInt64(0) & (RunChunks - 1)) != index || bytes.Length != index * ChunkSize)
                PostingsDamagedException.Throw($"chunk {index} of segment {segment}'s run {run} is missing or short");
            bytes.Write((byte[])reader[1]);
        }
        return bytes.ToArray();
    }

    /// <summary>The longest stretch of a run a search reads before it asks how long the run is: past it, a
    /// damaged row's end is caught before so much is allocated.</summary>
    private const long TrustedRead = 64 * ChunkSize;

    /// <summary>A word's row as read, or damage where its stretches cannot be: every word has at least one page,
    /// each with at least one position, in runs that the chunk ids can number.</summary>
    public static Term Checked(Term term)
    {
        if (term.DocsAt < 0 || term.DocsEnd <= term.DocsAt || term.PositionsAt < 0 || term.PositionsEnd <= term.PositionsAt
            || Math.Max(term.DocsEnd, term.PositionsEnd) > RunChunks * ChunkSize)
            PostingsDamagedException.Throw($"the row of \"{term.Word}\" points outside its runs");
        return term;
    }

    /// <summary>Bytes [<paramref name="from"/>, <paramref name="to"/>) of one of a segment's runs, read from the
    /// chunks that hold them: each chunk there, and whole, or the run is damaged.</summary>
    public static byte[] Read(IndexSnapshot snapshot, long segment, int run, long from, long to)
    {
        if (to - from > TrustedRead && to > RunLength(snapshot, segment, run))
            PostingsDamagedException.Throw($"a stretch past the end of segment {segment}'s run");
        var bytes = new byte[to - from];
        long firstIndex = from / ChunkSize, lastIndex = (to - 1) / ChunkSize, next = firstIndex;
        using var rows = snapshot.Prepare("SELECT id, bytes, length(bytes) FROM chunks WHERE id >= $first AND id <= $last ORDER BY id")
            .Bind("$first", ChunkId(segment, run, firstIndex))
            .Bind("$last", ChunkId(segment, run, lastIndex));
        while (rows.Step())
        {
            long index = rows.Int64(0) & (RunChunks - 1);
            long start = index * ChunkSize;
            long first = Math.Max(from, start), end = Math.Min(to, start + ChunkSize);
            // Rows come in order: one missing, or one shorter than the stretch needs, leaves bytes unread.
            if (index != next++ || start + rows.Int64(2) < end)
                PostingsDamagedException.Throw($"chunk {index} of segment {segment}'s run {run} is missing or short");
            rows.BlobSpan(1).Slice((int)(first - start), (int)(end - first)).CopyTo(bytes.AsSpan((int)(first - from)));
        }
        if (next != lastIndex + 1) PostingsDamagedException.Throw($"segment {segment}'s run {run} ends before {to}");
        return bytes;
    }

    /// <summary>How many bytes a run holds: its last chunk's end.</summary>
    private static long RunLength(IndexSnapshot snapshot, long segment, int run)
    {
        using var rows = snapshot.Prepare("SELECT id, length(bytes) FROM chunks WHERE id >= $first AND id < $end ORDER BY id DESC LIMIT 1")
            .Bind("$first", ChunkId(segment, run, 0))
            .Bind("$end", ChunkId(segment, run, 0) + RunChunks);
        return rows.Step() ? (rows.Int64(0) & (RunChunks - 1)) * ChunkSize + rows.Int64(1) : 0;
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }
}
