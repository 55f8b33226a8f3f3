using System.Diagnostics;
using System.Runtime.InteropServices;

namespace BuildingActs.Engine.Raylib.Tests;

/// <summary>
/// A display for the window tests: the one in DISPLAY, else an Xvfb server started for the test
/// run (on a display number it picks itself) and stopped at the end. The fixture holds a client
/// connection, and the server ends when its last client goes, so even a crashed test run leaves
/// no server behind. Without a display the window tests skip, saying why.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;
    private readonly nint _connection;

    public VirtualDisplay()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (FindOnPath("Xvfb") is not { } xvfb)
        {
            SkipReason = "No display: DISPLAY is unset and Xvfb is not installed (apt-get install xvfb).";
            return;
        }
        // -displayfd 1: the server takes the first free display number and writes it to standard output.
        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-terminate", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        _server = Process.Start(info)!;
        _server.ErrorDataReceived += (_, _) => { }; // drained so the server never blocks on a full pipe
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || !int.TryParse(line.Result, out int number))
        {
            SkipReason = "No display: Xvfb did not start within 20 seconds.";
            Dispose();
            return;
        }
        var name = ":" + number;
        _connection = XOpenDisplay(name);
        if (_connection == 0)
        {
            SkipReason = $"No display: Xvfb started on {name} but does not accept connections.";
            Dispose();
            return;
        }
        // GLFW reads the native environment, which Environment.SetEnvironmentVariable does not change.
        setenv("DISPLAY", name, 1);
        Environment.SetEnvironmentVariable("DISPLAY", name);
    }

    /// <summary>Why window tests cannot run here; null when they can.</summary>
    public string? SkipReason { get; }

    /// <summary>True when the display is the fixture's own server, where faking input disturbs nobody.</summary>
    public bool IsPrivate => _server != null && SkipReason == null;

    public void Dispose()
    {
        if (_connection != 0) XCloseDisplay(_connection);
        if (_server is not { HasExited: false }) return;
        _server.Kill();
        _server.WaitForExit(5000);
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}

/// <summary>raylib keeps one window per process: window tests run one at a time, on one display.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>;
