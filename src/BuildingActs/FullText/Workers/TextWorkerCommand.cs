using System.Reflection;
using System.Runtime.InteropServices;

namespace BuildingActs.FullText.Workers;

/// <summary>
/// How this program is started again as a text worker. Published, it is its own launcher (the
/// process's path). Run as a dll by the dotnet host (<c>dotnet BuildingActs.dll</c>, or another program
/// such as a test runner or the benchmarks loading it), a dotnet host runs the program's dll beside
/// its runtime settings. The act paths never appear here: they travel over the pipe.
/// </summary>
internal sealed record TextWorkerCommand(string FileName, IReadOnlyList<string> Arguments)
{
    private static readonly string HostName = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";

    /// <summary>Variables set for the worker alone, over what it inherits (tests set its stalls so).</summary>
    internal IReadOnlyDictionary<string, string> Environment { get; init; } = new Dictionary<string, string>();

    /// <summary>The command for this program; null when neither its launcher nor a host for its dll can be found.</summary>
    public static TextWorkerCommand? ForThisProgram()
    {
        var program = typeof(TextWorkerCommand).Assembly;
        return Choose(System.Environment.ProcessPath, Assembly.GetEntryAssembly() == program, program.Location, HostBesideRuntime(), File.Exists);
    }

    /// <param name="processPath">This process's executable.</param>
    /// <param name="programIsEntry">Whether this process was started as the program, not as a host of it.</param>
    /// <param name="dll">The program's dll; blank when it is not a file of its own (a single-file build).</param>
    /// <param name="runtimeHost">The dotnet host beside the runtime this process runs on, if there is one.</param>
    internal static TextWorkerCommand? Choose(string? processPath, bool programIsEntry, string dll, string? runtimeHost, Func<string, bool> exists)
    {
        bool hosted = processPath is not null && Path.GetFileName(processPath).Equals(HostName, StringComparison.OrdinalIgnoreCase);
        // The program's own launcher: an apphost, or a self-contained build, which may have no dll to hand a host.
        if (!hosted && processPath is not null && programIsEntry) return new TextWorkerCommand(processPath, [TextWorkerMain.Option]);

        if (dll.Length == 0 || !exists(dll)) return null;
        string? host = hosted ? processPath : runtimeHost;
        if (host is not null) return new TextWorkerCommand(host, ["exec", dll, TextWorkerMain.Option]);
        // Loaded by another program with no host to be found: the launcher built beside the dll, if any.
        string launcher = Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null);
        return exists(launcher) ? new TextWorkerCommand(launcher, [TextWorkerMain.Option]) : null;
    }

    // The shared runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/, the host in <root>.
    private static string? HostBesideRuntime()
    {
        var host = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", HostName));
        return File.Exists(host) ? host : null;
    }
}
