using System.Runtime.InteropServices;
using System.Text;

namespace BuildingActs.Engine.Raylib;

/// <summary>Why a window cannot open: the display itself, or its graphics.</summary>
internal sealed record DisplayProblem(string What, bool Graphics);

/// <summary>
/// A connection to the X display the window will open on, held until the window is open. A virtual
/// display (Xvfb) resets when its last client leaves; a window connecting during that reset fails
/// inside GLFW, which takes the process down. While this connection is open the server stays up.
/// Only the X protocol is used here: no OpenGL context is made before the window makes its own.
/// </summary>
internal sealed unsafe class X11Display : IDisposable
{
    private readonly delegate* unmanaged<nint, int> _close;
    private nint _display;

    private X11Display(nint display, delegate* unmanaged<nint, int> close)
    {
        _display = display;
        _close = close;
    }

    /// <summary>An open connection, or null with <paramref name="problem"/> saying what keeps a window from opening.</summary>
    public static X11Display? Connect(string name, out DisplayProblem? problem)
    {
        problem = null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = new("the X11 client library libX11.so.6 is missing", Graphics: false);
            return null;
        }
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var queryExtension = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");

        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        nint display;
        fixed (byte* text = bytes) display = open(text);
        if (display == 0)
        {
            problem = new($"the display {name} does not answer", Graphics: false);
            return null;
        }
        var connection = new X11Display(display, close);
        int opcode, eventBase, errorBase;
        bool glx;
        fixed (byte* extension = "GLX\0"u8) glx = queryExtension(display, extension, &opcode, &eventBase, &errorBase) != 0;
        // GLFW loads the same library when the window opens; loading it here makes no OpenGL call.
        if (!glx) problem = new($"the display {name} offers no OpenGL (GLX)", Graphics: true);
        else if (!NativeLibrary.TryLoad("libGL.so.1", out _)) problem = new("the OpenGL library libGL.so.1 is missing", Graphics: true);
        if (problem == null) return connection;
        connection.Dispose();
        return null;
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _close(_display);
        _display = 0;
    }
}
