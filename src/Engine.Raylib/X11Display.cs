using System.Runtime.InteropServices;
using System.Text;

namespace BuildingActs.Engine.Raylib;

/// <summary>Why a window cannot open: the display itself, or its graphics.</summary>
internal sealed record DisplayProblem(string What, bool Graphics);

/// <summary>
/// Asks an X11 display what raylib's window needs of it (a connection, GLX, an OpenGL 3.3 core
/// context) and lets go again. raylib takes the whole process down when any of these fails.
/// </summary>
internal static unsafe class X11Display
{
    private const int GlxRenderType = 0x8011, GlxRgbaBit = 1, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxDoubleBuffer = 5;
    private const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxProfileMask = 0x9126, GlxCoreProfileBit = 1;

    /// <summary>What keeps a window from opening on the display, or null when nothing does.</summary>
    public static DisplayProblem? Problem(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return new("the X11 client library libX11.so.6 is missing", Graphics: false);
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        nint display;
        fixed (byte* text = bytes) display = open(text);
        if (display == 0) return new($"the display {name} does not answer", Graphics: false);
        try { return GraphicsProblem(x11, display, name); }
        finally { close(display); }
    }

    private static DisplayProblem? GraphicsProblem(nint x11, nint display, string name)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
            return new("the OpenGL library libGL.so.1 is missing", Graphics: true);
        var queryExtension = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(gl, "glXQueryExtension");
        int errorBase, eventBase;
        if (queryExtension(display, &errorBase, &eventBase) == 0)
            return new($"the display {name} offers no OpenGL (GLX)", Graphics: true);
        return CanCreateCoreContext(x11, gl, display) ? null : new($"the display {name} offers no OpenGL 3.3", Graphics: true);
    }

    /// <summary>Creates and destroys the kind of context raylib asks for.</summary>
    private static bool CanCreateCoreContext(nint x11, nint gl, nint display)
    {
        var defaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
        var sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var setErrorHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var chooseConfig = (delegate* unmanaged<nint, int, int*, int*, nint*>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
        var getProcAddress = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
        var destroyContext = (delegate* unmanaged<nint, nint, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");

        nint create;
        fixed (byte* symbol = "glXCreateContextAttribsARB\0"u8) create = getProcAddress(symbol);
        if (create == 0) return false;
        var createContext = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)create;

        int* configAttributes = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
        int count;
        nint* configs = chooseConfig(display, defaultScreen(display), configAttributes, &count);
        if (configs == null || count == 0) return false;

        // A refused context is reported as an X error, whose default handler ends the process.
        var previous = setErrorHandler(&IgnoreError);
        try
        {
            int* contextAttributes = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxProfileMask, GlxCoreProfileBit, 0 };
            nint context = createContext(display, configs[0], 0, 1, contextAttributes);
            sync(display, 0);
            if (context == 0) return false;
            destroyContext(display, context);
            return true;
        }
        finally
        {
            setErrorHandler((delegate* unmanaged<nint, nint, int>)previous);
            free(configs);
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint errorEvent) => 0;
}
