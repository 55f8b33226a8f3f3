namespace BuildingActs.FullText;

/// <summary>
/// One build of an index at a time across processes (a window and a command line): a lock file
/// beside the index, held open without sharing for the whole build. The lock is the operating
/// system's on the open file, so a process that dies lets go of it; the file itself stays.
/// </summary>
internal static class FullTextBuildLock
{
    public const string Suffix = ".lock";

    /// <summary>The lock, or null when another holds it. <paramref name="writable"/> is false when the
    /// folder does not let the lock file be made: nothing can be written there.</summary>
    public static FileStream? TryTake(string indexPath, out bool writable)
    {
        writable = true;
        try { return new FileStream(indexPath + Suffix, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (UnauthorizedAccessException)
        {
            writable = false;
            return null;
        }
        catch (IOException e) when (IsHeld(e)) { return null; }
        catch (IOException)
        {
            // A read-only file system, a folder or other thing in the lock's place.
            writable = false;
            return null;
        }
    }

    // EAGAIN (Linux, macOS) from the lock; a sharing or lock violation on Windows.
    private static bool IsHeld(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
