using System.Diagnostics;
using System.Runtime.InteropServices;
using BuildingActs.Engine.Raylib.Probe;

namespace BuildingActs.Engine.Raylib;

/// <summary>
/// Asks a short-lived child process whether the display gives the OpenGL 3.3 core context the
/// window needs. raylib takes the process down when context creation fails, and a context made
/// and dropped in this process before the window's own is one the GL driver may not survive.
/// </summary>
internal static class OpenGlProbe
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// False when the display refuses the context; true when it gives one, and also when the probe
    /// could not tell (no runtime host found, the child did not answer): then the window tries.
    /// </summary>
    public static bool CoreContextAvailable(string display, DiagnosticLog log)
    {
        // The probe's own file, named by its location: its assembly name would load the culture data (the
        // globalisation library) before the window opens. Empty where the program is bundled into one file.
        var probe = typeof(ProbeAnswer).Assembly.Location;
        if (DotnetHost() is not { } host || probe.Length == 0 || !File.Exists(probe))
        {
            // Written beside the window's opening: the first line of a run pays for the clock's time zone and the culture.
            Task.Run(() => log.Write("The OpenGL check did not run: its probe or the dotnet host was not found."));
            return true;
        }
        var info = new ProcessStartInfo(host)
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, CreateNoWindow = true,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(probe);
        info.Environment["DISPLAY"] = display;
        try
        {
            using var child = Process.Start(info)!;
            // Drained so the child never blocks on a full pipe; what it says is not needed.
            _ = child.StandardOutput.ReadToEndAsync();
            _ = child.StandardError.ReadToEndAsync();
            if (!child.WaitForExit(Patience))
            {
                child.Kill(entireProcessTree: true);
                log.Write($"The OpenGL check did not answer within {Patience.TotalSeconds:0} s; opening the window anyway.");
                return true;
            }
            if (child.ExitCode == ProbeAnswer.NoCoreContext) return false;
            if (child.ExitCode != ProbeAnswer.Available)
                log.Write($"The OpenGL check ended with code {child.ExitCode}; opening the window anyway.");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Write($"The OpenGL check did not run ({e.Message}); opening the window anyway.");
            return true;
        }
    }

    /// <summary>The dotnet host this process runs on, or the one beside its runtime (an app started by its own launcher).</summary>
    private static string? DotnetHost()
    {
        var name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        if (Environment.ProcessPath is { } self && Path.GetFileName(self) == name) return self;
        // The shared runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/, the host in <root>.
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, name);
        return File.Exists(host) ? host : null;
    }
}
