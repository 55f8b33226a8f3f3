namespace BuildingActs.Engine;

/// <summary>
/// Reads a whole file only when it is a plain file of a bounded size. A named pipe would block the
/// reader until someone writes to it, and a device such as /dev/zero never ends; both report a
/// size of 0, so nothing of size 0 is opened, and no more than the size reported is ever read.
/// </summary>
internal static class RegularFile
{
    private const int Chunk = 4 << 20;

    /// <summary>The file's bytes, or why not. Cancelling between chunks throws <see cref="OperationCanceledException"/>.</summary>
    public static AssetBytes Read(string path, long maxBytes, CancellationToken token = default)
    {
        maxBytes = Math.Min(maxBytes, Array.MaxLength);
        var info = new FileInfo(path);
        if (!info.Exists) return AssetBytes.Failed(Directory.Exists(path) ? AssetProblem.NotRegularFile : AssetProblem.Missing);
        if (info.Length == 0) return AssetBytes.Failed(AssetProblem.NotRegularFile);
        if (info.Length > maxBytes) return AssetBytes.Failed(AssetProblem.TooLarge);

        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.SequentialScan);
        long length;
        // Asked again of the open file: it may have been swapped since it was looked at.
        try { length = RandomAccess.GetLength(handle); }
        catch (NotSupportedException) { return AssetBytes.Failed(AssetProblem.NotRegularFile); }
        if (length == 0) return AssetBytes.Failed(AssetProblem.NotRegularFile);
        if (length > maxBytes) return AssetBytes.Failed(AssetProblem.TooLarge);

        var bytes = new byte[length];
        int filled = 0;
        while (filled < bytes.Length)
        {
            token.ThrowIfCancellationRequested();
            int read = RandomAccess.Read(handle, bytes.AsSpan(filled, Math.Min(Chunk, bytes.Length - filled)), filled);
            if (read == 0) break;
            filled += read;
        }
        // A file that shrank while it was read gives what it held.
        if (filled < bytes.Length) Array.Resize(ref bytes, filled);
        return AssetBytes.Of(bytes);
    }
}
