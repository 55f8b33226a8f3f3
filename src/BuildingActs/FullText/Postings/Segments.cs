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
internal static class Segments
{
    public const int MergeWidth = 8;

    public static void Write(SqliteConnection connection, SqliteTransaction transaction, ActPostings act)
    {
        long id = NextId(connection, transaction);
        using (var segment = Command(connection, transaction, "INSERT INTO segments(id, acts) VALUES ($id, 1)"))
        {
            segment.Parameters.AddWithValue("$id", id);
            segment.ExecuteNonQuery();
        }
        using var insert = InsertCommand(connection, transaction, id);
        foreach (var (term, docs, positions, last) in act.Terms())
            Insert(insert, term, docs, positions, last);
        MergeDue(connection, transaction);
    }

    private static long NextId(SqliteConnection connection, SqliteTransaction transaction) =>
        FullTextDatabase.Scalar(connection, "SELECT coalesce(max(id), 0) + 1 FROM segments", transaction);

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

    /// <summary>Joins the newest segments, oldest first, into one segment after them all.</summary>
    private static void Merge(SqliteConnection connection, SqliteTransaction transaction, List<(long Id, long Acts)> parts)
    {
        long id = NextId(connection, transaction);
        var readers = new List<(SqliteCommand Command, SqliteDataReader Reader)>();
        try
        {
            foreach (var part in parts)
            {
                var command = Command(connection, transaction, "SELECT term, docs, positions, last FROM postings WHERE segment = $segment ORDER BY term");
                command.Parameters.AddWithValue("$segment", part.Id);
                var reader = command.ExecuteReader();
                readers.Add((command, reader));
            }
            var heads = new string?[readers.Count];
            for (int i = 0; i < heads.Length; i++) heads[i] = readers[i].Reader.Read() ? readers[i].Reader.GetString(0) : null;
            using var insert = InsertCommand(connection, transaction, id);
            var docs = new ByteRun(1 << 12);
            var positions = new ByteRun(1 << 14);
            while (true)
            {
                string? term = null;
                foreach (var head in heads)
                    if (head is not null && (term is null || string.CompareOrdinal(head, term) < 0)) term = head;
                if (term is null) break;
                docs.Clear();
                positions.Clear();
                long last = 0;
                for (int i = 0; i < heads.Length; i++)
                {
                    if (heads[i] != term) continue;
                    var reader = readers[i].Reader;
                    var partDocs = (byte[])reader[1];
                    // The part's first page is written from 0; here it follows the parts before.
                    int at = 0;
                    long first = (long)Varint.Read(partDocs, ref at);
                    docs.Write((ulong)(first - last));
                    docs.Write(partDocs.AsSpan(at));
                    positions.Write((byte[])reader[2]);
                    last = reader.GetInt64(3);
                    heads[i] = reader.Read() ? reader.GetString(0) : null;
                }
                Insert(insert, term, docs.ToArray(), positions.ToArray(), last);
            }
        }
        finally
        {
            foreach (var (command, reader) in readers)
            {
                reader.Dispose();
                command.Dispose();
            }
        }
        using var drop = Command(connection, transaction,
            "DELETE FROM postings WHERE segment >= $first AND segment <= $end; DELETE FROM segments WHERE id >= $first AND id <= $end; " +
            "INSERT INTO segments(id, acts) VALUES ($id, $acts)");
        drop.Parameters.AddWithValue("$first", parts[0].Id);
        drop.Parameters.AddWithValue("$end", parts[^1].Id);
        drop.Parameters.AddWithValue("$id", id);
        drop.Parameters.AddWithValue("$acts", parts.Sum(p => p.Acts));
        drop.ExecuteNonQuery();
    }

    private static SqliteCommand InsertCommand(SqliteConnection connection, SqliteTransaction transaction, long segment)
    {
        var insert = Command(connection, transaction,
            "INSERT INTO postings(segment, term, docs, positions, last) VALUES ($segment, $term, $docs, $positions, $last)");
        insert.Parameters.AddWithValue("$segment", segment);
        insert.Parameters.Add("$term", SqliteType.Text);
        insert.Parameters.Add("$docs", SqliteType.Blob);
        insert.Parameters.Add("$positions", SqliteType.Blob);
        insert.Parameters.Add("$last", SqliteType.Integer);
        return insert;
    }

    private static void Insert(SqliteCommand insert, string term, byte[] docs, byte[] positions, long last)
    {
        insert.Parameters[1].Value = term;
        insert.Parameters[2].Value = docs;
        insert.Parameters[3].Value = positions;
        insert.Parameters[4].Value = last;
        insert.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }
}
