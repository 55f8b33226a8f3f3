namespace BuildingActs.Engine;

/// <summary>What stands at a path: nothing, a plain file, or something else (a named pipe, a device, a folder).</summary>
public enum FileKind { Missing, Plain, NotPlain }

/// <summary>A file of a store that is not a plain file: it is neither read nor written.</summary>
public sealed class NotPlainFileException(string path)
    : IOException($"{path} is not a plain file (a named pipe, a device or a folder); it is left alone.");

/// <summary>
/// The files a program keeps (its settings, its data folder's stores, its log) are opened only when
/// they are plain files. Opening a named pipe for reading or writing blocks until another program
/// opens its other end, and a device may never end. Both report a size of 0, so only a file of size 0
/// needs a closer look: it is opened for reading and writing, which a pipe never blocks, and asked
/// whether it seeks as a plain file does.
/// </summary>
public static class PlainFile
{
    public static FileKind KindOf(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return Directory.Exists(path) ? FileKind.NotPlain : FileKind.Missing;
        return info.Length > 0 ? FileKind.Plain : EmptyKind(path);
    }

    /// <summary>
    /// The file's bytes; null when there is none. Throws <see cref="NotPlainFileException"/> for a
    /// pipe, a device or a folder, and the open's own exception for a file held or refused.
    /// </summary>
    public static byte[]? Read(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
            return Directory.Exists(path) ? throw new NotPlainFileException(path) : null;
        if (info.Length == 0)
            return EmptyKind(path) == FileKind.Plain ? [] : throw new NotPlainFileException(path);

        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length;
        // Asked again of the open file: it may have been swapped since it was looked at.
        try { length = RandomAccess.GetLength(handle); }
        catch (NotSupportedException) { throw new NotPlainFileException(path); }
        if (length > Array.MaxLength) throw new IOException($"{path} is too large to read ({length} bytes).");
        var bytes = new byte[length];
        int filled = 0;
        while (filled < bytes.Length)
        {
            int read = RandomAccess.Read(handle, bytes.AsSpan(filled), filled);
            if (read == 0) break;
            filled += read;
        }
        if (filled < bytes.Length) Array.Resize(ref bytes, filled);
        return bytes;
    }

    /// <summary>Appends to the file, made when missing; throws <see cref="NotPlainFileException"/> for a pipe, a device or a folder.</summary>
    public static void Append(string path, ReadOnlySpan<byte> bytes)
    {
        if (KindOf(path) == FileKind.NotPlain) throw new NotPlainFileException(path);
        using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        file.Write(bytes);
    }

    /// <summary>
    /// A file of size 0: plain when it seeks. Where it cannot be opened for writing it cannot be told
    /// apart; it counts as an empty plain file, which is never opened to be read.
    /// </summary>
    private static FileKind EmptyKind(string path)
    {
        // No named pipes live among the files of Windows.
        if (OperatingSystem.IsWindows()) return FileKind.Plain;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            RandomAccess.GetLength(handle);
            return FileKind.Plain;
        }
        catch (NotSupportedException) { return FileKind.NotPlain; }
        catch (UnauthorizedAccessException) { return FileKind.Plain; }
        catch (FileNotFoundException) { return FileKind.Missing; }
    }
}
