using System.Runtime.InteropServices;

namespace BuildingActs.Engine.Raylib.Tests;

/// <summary>
/// Input as the X server would get it from a real mouse and keyboard (the XTEST extension), so a
/// test can drive the window like a user. Characters missing from the keyboard map (Polish
/// letters on Xvfb's default US map) are bound to a spare key code first, as typing tools do.
/// </summary>
internal sealed class FakeInput : IDisposable
{
    private const string X11 = "libX11.so.6", XTest = "libXtst.so.6";
    private readonly nint _display;
    private int _spareKeycode;

    private FakeInput(nint display)
    {
        _display = display;
        XDisplayKeycodes(display, out _, out int maxKeycode);
        _spareKeycode = maxKeycode;
    }

    /// <summary>Why input cannot be faked here, or null.</summary>
    public static string? Unavailable =>
        NativeLibrary.TryLoad(XTest, out var library) ? Free(library) : "XTEST is not installed (apt-get install libxtst6).";

    public static FakeInput Open() =>
        new(XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY")!) is var d && d != 0 ? d : throw new InvalidOperationException("No display."));

    public void MoveTo(int x, int y) => XTestFakeMotionEvent(_display, -1, x, y, 0);

    public void Button(int button, bool press) => XTestFakeButtonEvent(_display, (uint)button, press, 0);

    public void Click(int button)
    {
        Button(button, true);
        Button(button, false);
    }

    /// <summary>Presses and releases the key that makes the keysym (a character's keysym for letters).</summary>
    public void Tap(uint keysym)
    {
        uint keycode = XKeysymToKeycode(_display, keysym);
        if (keycode == 0)
        {
            // A key code of its own per character: the window reads the map when it handles the event, later.
            keycode = (uint)--_spareKeycode;
            XChangeKeyboardMapping(_display, (int)keycode, 1, [(nuint)keysym], 1);
            XSync(_display, false);
        }
        XTestFakeKeyEvent(_display, keycode, true, 0);
        XTestFakeKeyEvent(_display, keycode, false, 0);
    }

    /// <summary>Presses or releases the key of a keysym the keyboard map has (a modifier, an arrow).</summary>
    public void Key(uint keysym, bool press) => XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), press, 0);

    /// <summary>Waits until the server has handled everything sent, so the window has its events.</summary>
    public void Sync() => XSync(_display, false);

    public void Dispose() => XCloseDisplay(_display);

    private static string? Free(nint library)
    {
        NativeLibrary.Free(library);
        return null;
    }

    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern nint XOpenDisplay(string name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);
    [DllImport(X11)] private static extern uint XKeysymToKeycode(nint display, nuint keysym);
    [DllImport(X11)] private static extern int XDisplayKeycodes(nint display, out int min, out int max);
    [DllImport(X11)] private static extern int XChangeKeyboardMapping(nint display, int firstKeycode, int keysymsPerKeycode, nuint[] keysyms, int count);
    [DllImport(XTest)] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [DllImport(XTest)] private static extern int XTestFakeButtonEvent(nint display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);
    [DllImport(XTest)] private static extern int XTestFakeKeyEvent(nint display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool press, nuint delay);
}
