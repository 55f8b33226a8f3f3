using System.Runtime.InteropServices;

namespace BuildingActs.Engine.Raylib;

using static Raylib_cs.Raylib;

/// <summary>
/// Addresses of the window library's functions inside the loaded raylib. raylib does not export
/// them, so they are read from the library file's symbol table (only the Linux build ships one)
/// and moved to where the library was loaded, which two exported functions must agree on.
/// </summary>
internal static class GlfwSymbols
{
    /// <summary>The window library's functions this backend calls.</summary>
    public const string SetKeyCallback = "glfwSetKeyCallback", SetCharCallback = "glfwSetCharCallback",
        SetMouseButtonCallback = "glfwSetMouseButtonCallback", GetX11Display = "glfwGetX11Display", GetX11Window = "glfwGetX11Window";

    private static readonly string[] Used = [SetKeyCallback, SetCharCallback, SetMouseButtonCallback, GetX11Display, GetX11Window];

    // Kept once read: the table is large, and the library stays loaded for the life of the process.
    // A failed read is not kept, as raylib may not have been loaded yet.
    private static Dictionary<string, nint>? _table;

    /// <summary>Every named function's address (each one of <see cref="Used"/>), or null when any cannot be had safely.</summary>
    public static Dictionary<string, nint>? Find(IReadOnlyCollection<string> names)
    {
        var table = Volatile.Read(ref _table) ?? Read(Used);
        if (table == null) return null;
        Volatile.Write(ref _table, table);
        return names.All(table.ContainsKey) ? table : null;
    }

    /// <summary>Reads the table into the cache, where raylib is loaded; any thread, before or after the window opens.</summary>
    public static void ReadAhead() => Find(Used);

    private static Dictionary<string, nint>? Read(IReadOnlyCollection<string> names)
    {
        if (!OperatingSystem.IsLinux() || LoadedRaylib() is not { } library) return null;
        var wanted = names.Concat([nameof(InitWindow), nameof(GetWindowHandle)]).Distinct().ToList();
        var symbols = ElfSymbols.Functions(library.Path, wanted);
        if (symbols.Count != wanted.Count) return null;
        // The symbol table gives offsets in the file; this must be the file that was loaded.
        if (!NativeLibrary.TryGetExport(library.Handle, nameof(InitWindow), out var initWindow)
            || !NativeLibrary.TryGetExport(library.Handle, nameof(GetWindowHandle), out var getWindowHandle))
            return null;
        nint bias = initWindow - (nint)symbols[nameof(InitWindow)];
        if (getWindowHandle - (nint)symbols[nameof(GetWindowHandle)] != bias) return null;
        return names.ToDictionary(name => name, name => bias + (nint)symbols[name], StringComparer.Ordinal);
    }

    /// <summary>The raylib library this process loaded, from the process's map of loaded files.</summary>
    private static (string Path, nint Handle)? LoadedRaylib()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0 || !line.EndsWith("/libraylib.so", StringComparison.Ordinal)) continue;
                string path = line[slash..];
                // Already loaded, so this only takes another reference to it.
                return NativeLibrary.TryLoad(path, out var handle) ? (path, handle) : null;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
