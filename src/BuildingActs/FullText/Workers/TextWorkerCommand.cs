using System.Reflection;
using System.Runtime.InteropServices;

namespace BuildingActs.FullText.Workers;

/// <summary>
/// How this program is started again as a text worker. Published, it is its own launcher (the
/// process's path). Run as a dll by the dotnet host (<c>dotnet run</c>'s host, or another program
/// such as a test runner or the benchmarks loading it), the same host runs the program's dll beside
/// its runtime settings. The act paths never appear here: they travel over the pipe.
/// </summary>
internal sealed record TextWorkerCommand(string FileName, IReadOnlyList<string> Arguments)
{
    /// <summary>The command for this program; null when neither its launcher nor a host for its dll can be found.</summary>
    public static TextWorkerCommand? ForThisProgram()
    {
        var program = typeof(TextWorkerCommand).Assembly;
        string? self = Environment.ProcessPath;
        string hostName = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        bool hosted = self is not null && Path.GetFileName(self).Equals(hostName, StringComparison.OrdinalIgnoreCase);
        // The program's own launcher (an apphost, or a self-contained build, which has no dll on disk to hand a host).
        if (!hosted && self is not null && Assembly.GetEntryAssembly() == program)
            return new TextWorkerCommand(self, [TextWorkerMain.Option]);

        string dll = program.Location;
        if (dll.Length == 0 || !File.Exists(dll)) return null;
        string? host = hosted ? self : HostBesideRuntime(hostName);
        if (host is not null) return new TextWorkerCommand(host, ["exec", dll, TextWorkerMain.Option]);
        // Loaded by another program without a host to be found: the launcher built beside the dll, if any.
        string launcher = Path.ChangeExtension(dll, OperatingSystem.IsWindows() ? ".exe" : null);
        return File.Exists(launcher) ? new TextWorkerCommand(launcher, [TextWorkerMain.Option]) : null;
    }

    // The shared runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/, the host in <root>.
    private static string? HostBesideRuntime(string hostName)
    {
        var host = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", hostName));
        return File.Exists(host) ? host : null;
    }
}
