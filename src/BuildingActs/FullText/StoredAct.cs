namespace BuildingActs.FullText;

/// <summary>An act as the index holds it: what a build compares the act's file with.</summary>
internal sealed record StoredAct(long Id, string Name, long Size, byte[] Hash, long Modified)
{
    /// <summary>The acts the index holds, by path, read before a build writes: over a connection that only reads
    /// (and a type that knows nothing of the writer's), so that a build that finds nothing to write never starts it.</summary>
    public static Dictionary<string, StoredAct> Known(IndexReader reader)
    {
        var acts = new Dictionary<string, StoredAct>(StringComparer.Ordinal);
        using var rows = reader.Prepare("SELECT id, path, name, size, hash, modified FROM acts");
        while (rows.Step())
            acts[rows.Text(1)] = new StoredAct(rows.Int64(0), rows.Text(2), rows.Int64(3), rows.Blob(4), rows.Int64(5));
        return acts;
    }
}
