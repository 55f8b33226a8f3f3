namespace BuildingActs.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>The real display and window: Xlib and a child probe for the display check, raylib for the window.</summary>
internal sealed class NativeWindowPlatform : IWindowPlatform
{
    public static NativeWindowPlatform Instance { get; } = new();

    public IDisposable? ConnectX11(string display, out DisplayProblem? problem)
    {
        if (X11Display.Connect(display, out problem) is not { } connection) return null;
        // The probe runs while this connection is held, so its leaving does not reset a virtual display.
        if (OpenGlProbe.CoreContextAvailable(display, DiagnosticLog.Shared)) return connection;
        connection.Dispose();
        problem = new($"the display {display} offers no OpenGL 3.3", Graphics: true);
        return null;
    }

    public bool CreateWindow(WindowOptions options)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: shapes smooth their own edges (SmoothFill), and a software GL driver would keep four
        // samples of every pixel in this process.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        if (WindowIdentity.OpensHidden(options)) flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        var icons = WindowIdentity.LoadIcons(options);
        // raylib is loaded by now: its symbol table, which the class and the input hook need after, is read
        // while the window opens (a read not done by then is done again there).
        Task.Run(GlfwSymbols.ReadAhead);
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady())
        {
            WindowIdentity.Discard(icons);
            return false;
        }
        WindowIdentity.Apply(options, icons, DiagnosticLog.Shared);
        return true;
    }
}
