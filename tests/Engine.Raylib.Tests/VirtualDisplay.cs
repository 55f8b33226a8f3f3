using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BuildingActs.Engine.Raylib.Tests;

/// <summary>
/// A display for the window tests: the one in DISPLAY, else an Xvfb server started for the test
/// run and stopped at the end. Without either the window tests skip, saying why.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly XvfbServer? _server;

    public VirtualDisplay()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        _server = XvfbServer.Start(out var problem);
        if (_server == null)
        {
            SkipReason = problem;
            return;
        }
        // GLFW reads the native environment, which Environment.SetEnvironmentVariable does not change.
        setenv("DISPLAY", _server.Name, 1);
        Environment.SetEnvironmentVariable("DISPLAY", _server.Name);
    }

    /// <summary>Why window tests cannot run here; null when they can.</summary>
    public string? SkipReason { get; }

    /// <summary>True when the display is the fixture's own server, where faking input disturbs nobody.</summary>
    public bool IsPrivate => _server != null;

    public void Dispose() => _server?.Dispose();

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}

/// <summary>raylib keeps one window per process: window tests run one at a time, on one display.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>;

/// <summary>
/// An Xvfb server on a display number it picks itself. It holds a client connection, and the
/// server ends when its last client goes, so even a crashed test run leaves no server behind.
/// </summary>
internal sealed class XvfbServer : IDisposable
{
    private readonly Process _process;
    private readonly nint _connection;

    private XvfbServer(Process process, string name, nint connection)
    {
        _process = process;
        Name = name;
        _connection = connection;
    }

    public string Name { get; }

    /// <summary>A running server, or null with the reason it could not be had.</summary>
    public static XvfbServer? Start(out string? problem, params string[] options)
    {
        problem = null;
        if (FindOnPath("Xvfb") is not { } xvfb)
        {
            problem = "No display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb).";
            return null;
        }
        // -displayfd 1: the server takes the first free display number and writes it to standard output.
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-terminate", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }.Concat(options))
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { }; // drained so the server never blocks on a full pipe
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        nint connection = 0;
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out int number))
        {
            connection = XOpenDisplay(":" + number);
            if (connection != 0) return new XvfbServer(process, ":" + number, connection);
        }
        problem = "No display: Xvfb did not start within 20 seconds.";
        Stop(process);
        return null;
    }

    public void Dispose()
    {
        XCloseDisplay(_connection);
        Stop(_process);
    }

    private static void Stop(Process process)
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit(5000);
        process.Dispose();
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}
