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
    /// <summary>Every named function's address, or null when any one cannot be had safely.</summary>
    public static Dictionary<string, nint>? Find(IReadOnlyCollection<string> names)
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
