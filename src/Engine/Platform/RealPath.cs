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
    /// The path with every link along it resolved and "." and ".." taken out; the part past the
    /// first name that does not exist is kept as written. Null for a loop of links.
    /// </summary>
    public static string? Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        string current = Path.GetPathRoot(full)!;
        var pending = new Stack<string>();
        PushParts(pending, full[current.Length..]);
        int links = 0;
        bool exists = true;
        while (pending.TryPop(out var name))
        {
            if (name == ".") continue;
            if (name == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, name);
            // Past a missing name nothing can be a link; no need to ask.
            string? target = exists ? LinkTarget(next) : null;
            if (target is null)
            {
                exists = exists && (File.Exists(next) || Directory.Exists(next));
                current = next;
                continue;
            }
            if (++links > MaxLinks) return null;
            // A relative target is read from the folder that holds the link.
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(Path.GetFullPath(target))!;
                target = Path.GetFullPath(target)[current.Length..];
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
