namespace BuildingActs.Engine;

/// <summary>
/// Paths as the file system resolves them: every symbolic link along the way followed, so a
/// folder can be confined by where its files really are rather than by how their names read.
/// </summary>
public static class RealPath
{
    // As many links as the kernel follows before it reports a loop.
    private const int MaxLinks = 40;

    private static readonly StringComparison NameComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// The path with every link along it resolved and "." and ".." taken out, as the file system
    /// reads it; names that do not exist are kept as written. Null for a loop of links.
    /// </summary>
    public static string? Resolve(string path)
    {
        // Not normalised as text: ".." after a link leads out of where the link points.
        var full = Path.IsPathFullyQualified(path) ? path : Path.Join(Environment.CurrentDirectory, path);
        string current = Path.GetPathRoot(full)!;
        var pending = new Stack<string>();
        PushParts(pending, full[current.Length..]);
        int links = 0;
        while (pending.TryPop(out var name))
        {
            if (name == ".") continue;
            if (name == "..")
            {
                // Where the path went through a link, this is the parent of the link's target.
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, name);
            if (LinkTarget(next) is not { } target)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks) return null;
            // A relative target is read from the folder that holds the link.
            if (Path.IsPathFullyQualified(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }
            PushParts(pending, target);
        }
        return current;
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="folder"/> itself or lies inside it; both real paths.</summary>
    public static bool IsWithin(string folder, string path)
    {
        var root = Path.TrimEndingDirectorySeparator(folder);
        if (path.Length == root.Length) return path.Equals(root, NameComparison);
        return path.StartsWith(root, NameComparison)
            && (path[root.Length] == Path.DirectorySeparatorChar || root.EndsWith(Path.DirectorySeparatorChar));
    }

    /// <summary>
    /// The real path of <paramref name="path"/> when it ends inside the real path of
    /// <paramref name="folder"/>; null when a link takes it out (or round in a loop).
    /// </summary>
    public static string? Within(string folder, string path)
    {
        if (Resolve(folder) is not { } root || Resolve(path) is not { } real) return null;
        return IsWithin(root, real) ? real : null;
    }

    /// <summary>
    /// Whether <paramref name="path"/>, a full path that reads as inside the full path <paramref name="folder"/>
    /// (no "." or ".." in it), reaches its place with no link below the folder. Then it lies inside the folder's
    /// real path, wherever the folder itself leads, and the names need no resolving: one look at each of them.
    /// False as well when the path does not read as inside.
    /// </summary>
    public static bool HasNoLinkBelow(string folder, string path)
    {
        var root = Path.TrimEndingDirectorySeparator(folder);
        if (path.Length <= root.Length + 1 || !path.StartsWith(root, NameComparison) || !IsSeparator(path[root.Length])) return false;
        int start = root.Length + 1;
        for (int end = start; end <= path.Length; end++)
        {
            if (end < path.Length && !IsSeparator(path[end])) continue;
            if (path.AsSpan(start, end - start) is "" or "." or ".." || LinkTarget(path[..end]) is not null) return false;
            start = end + 1;
        }
        return true;
    }

    private static bool IsSeparator(char c) => c == Path.DirectorySeparatorChar || c == Path.AltDirectorySeparatorChar;

    private static string? LinkTarget(string path)
    {
        try { return new FileInfo(path).LinkTarget; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Pushes the names of a relative path so the first is popped first.</summary>
    private static void PushParts(Stack<string> pending, string relative)
    {
        var parts = relative.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (int i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
    }
}
