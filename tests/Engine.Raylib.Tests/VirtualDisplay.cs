using System.Runtime.InteropServices;

namespace BuildingActs.Engine.Raylib.Tests;

/// <summary>
/// A display for the window tests: the one in DISPLAY, else an Xvfb server started for the test
/// run and stopped at the end. Either way the fixture holds a connection to it for its whole life,
/// so the server never resets between two windows. Without a display the window tests skip, saying why.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly XvfbServer? _server;
    private readonly XConnection? _outer;

    public VirtualDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        var outer = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(outer))
        {
            _outer = XConnection.Open(outer);
            if (_outer == null) SkipReason = $"No display: DISPLAY is {outer} and it does not answer.";
            return;
        }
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

    public void Dispose()
    {
        _outer?.Dispose();
        _server?.Dispose();
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}

/// <summary>raylib keeps one window per process: window tests run one at a time, on one display.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<VirtualDisplay>;
