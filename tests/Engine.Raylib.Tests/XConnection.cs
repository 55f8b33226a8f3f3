using System.Runtime.InteropServices;

namespace BuildingActs.Engine.Raylib.Tests;

/// <summary>
/// A client connection to an X server, held until disposed. An X server resets when its last
/// client leaves, and a window that opens during the reset fails; while one connection stays
/// open, consecutive windows always meet a running server.
/// </summary>
internal sealed class XConnection : IDisposable
{
    private const string X11 = "libX11.so.6";
    private nint _display;

    private XConnection(nint display) => _display = display;

    /// <summary>A connection to the display, or null when it does not answer.</summary>
    public static XConnection? Open(string name)
    {
        // Without the client library no display answers, and no window could open either.
        if (!NativeLibrary.TryLoad(X11, out var library)) return null;
        NativeLibrary.Free(library);
        var display = XOpenDisplay(name);
        return display == 0 ? null : new XConnection(display);
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern nint XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
}
