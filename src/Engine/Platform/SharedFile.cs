using System.Diagnostics;
using System.Globalization;

namespace BuildingActs.Engine;

/// <summary>
/// A small file that several processes may change at once, as two windows of a program do. A change
/// holds a lock file beside the file for its whole read-change-write. A read waits a moment while
/// another program holds the file open. New content goes to a uniquely named temporary file beside
/// the real one and replaces it in one rename, so a reader sees the old content or the new, never a
/// mix. A file that is a symbolic link is written through to its target, and the link stays. Only a
/// plain file is read or replaced (<see cref="PlainFile"/>), and a read-only one is left as it is.
/// </summary>
public static class SharedFile
{
    /// <summary>How long a change waits for another process's change to finish.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    /// <summary>How long a read waits for a file another program holds (an indexer, a backup tool).</summary>
    public static readonly TimeSpan OpenWait = TimeSpan.FromSeconds(1);

    private const string LockSuffix = ".lock";
    private const string QueueSuffix = ".queue.lock";

    // Earlier writers used the bare ".tmp"; the sweep takes both.
    private const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Takes the lock beside <paramref name="path"/> until disposed. Throws an <see cref="IOException"/>
    /// when other holders keep it past <see cref="LockWait"/>. The lock files stay: deleting one would
    /// let two processes hold locks on two different files of one name.
    /// </summary>
    public static IDisposable Lock(string path)
    {
        var started = Stopwatch.GetTimestamp();
        // Waiting is fair through a queue lock: its holder is next for the file's lock, so a process
        // that changes the file again and again cannot keep another out. Only the queue's holder
        // polls the file's lock, which its holder lets go of for a moment only between changes.
        using var queue = Retry(() => Exclusive(path + QueueSuffix), LockWait, started);
        return Retry(() => Exclusive(path + LockSuffix), LockWait, started);
    }

    /// <summary>
    /// The file's bytes, or null when there is no file. A file held by another program is retried for
    /// <see cref="OpenWait"/> and then fails with its <see cref="IOException"/>; a refused access, or a
    /// file that is not a plain file (<see cref="NotPlainFileException"/>), fails at once.
    /// </summary>
    public static byte[]? Read(string path)
    {
        try { return Retry(() => PlainFile.Read(path), OpenWait, Stopwatch.GetTimestamp()); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
    }

    /// <summary>
    /// Replaces the content of the file (of a link's target) in one step. Call it under <see cref="Lock"/>:
    /// no other writer is then at work, so temporary files left by killed writes are swept first.
    /// The new file keeps the old one's permissions. A read-only file is refused with an
    /// <see cref="UnauthorizedAccessException"/>, as a read-only folder refuses the new one, and
    /// anything but a plain file with a <see cref="NotPlainFileException"/>.
    /// <paramref name="wrap"/> lets tests fail the write part-way.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, Func<Stream, Stream>? wrap = null)
    {
        var target = Target(path);
        var folder = Path.GetDirectoryName(target)!;
        var name = Path.GetFileName(target);
        var kind = PlainFile.KindOf(target);
        if (kind == FileKind.NotPlain) throw new NotPlainFileException(target);
        bool exists = kind == FileKind.Plain;
        // The rename would go through: the folder's permissions decide it, not the file's.
        if (exists && File.GetAttributes(target).HasFlag(FileAttributes.ReadOnly))
            throw new UnauthorizedAccessException($"{target} is read-only; it is left as it is.");
        SweepTemporaries(folder, name);

        // Beside the target, so the rename stays on one file system and is atomic.
        var temporary = Path.Combine(folder, $"{name}{TemporarySuffix}-{Guid.NewGuid():N}");
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var output = wrap?.Invoke(file) ?? file;
                output.Write(bytes);
                output.Flush();
                file.Flush(flushToDisk: true);
            }
            // A file the user keeps private stays so.
            if (exists && !OperatingSystem.IsWindows()) File.SetUnixFileMode(temporary, File.GetUnixFileMode(target));
            // Where a reader holding the file blocks the replace (Windows), it is retried like an open.
            Retry(() => { File.Move(temporary, target, overwrite: true); return true; }, OpenWait, Stopwatch.GetTimestamp());
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Renames the file (a link's target, so the link stays) to a dated name beside it:
    /// "<paramref name="path"/>.<paramref name="label"/>-yyyyMMdd-HHmmss", with "-2", "-3" ... after it
    /// where that is taken, never over an earlier one. Call it under <see cref="Lock"/>. Gives the new name.
    /// </summary>
    public static string MoveAside(string path, string label)
    {
        var file = Target(path);
        var stamped = $"{file}.{label}-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        var aside = stamped;
        for (var attempt = 2; File.Exists(aside) || Directory.Exists(aside); attempt++) aside = $"{stamped}-{attempt}";
        File.Move(file, aside, overwrite: false);
        return aside;
    }

    /// <summary>The file a path stands for: the final target of a symbolic link (which may not exist yet), or the path itself.</summary>
    public static string Target(string path)
    {
        var file = new FileInfo(path);
        return file.LinkTarget is null ? path : file.ResolveLinkTarget(returnFinalTarget: true)!.FullName;
    }

    private static FileStream Exclusive(string path) => new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    private static T Retry<T>(Func<T> open, TimeSpan wait, long started)
    {
        while (true)
        {
            try { return open(); }
            catch (IOException e) when (MayClear(e) && Stopwatch.GetElapsedTime(started) < wait)
            {
                Thread.Sleep(1);
            }
        }
    }

    // What is not there stays so; any other failure to open may be another process holding the file.
    private static bool MayClear(IOException e) =>
        e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException or NotPlainFileException);

    private static void SweepTemporaries(string folder, string name)
    {
        try
        {
            foreach (var leftover in Directory.EnumerateFiles(folder, name + TemporarySuffix + "*")) TryDelete(leftover);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
