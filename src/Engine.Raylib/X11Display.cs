using System.Runtime.InteropServices;
using System.Text;

namespace BuildingActs.Engine.Raylib;

/// <summary>Connects to an X11 display and lets go again, to learn whether a window could open there.</summary>
internal static unsafe class X11Display
{
    /// <summary>Why the display cannot be used, or null when it answers.</summary>
    public static string? Problem(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return "the X11 client library libX11.so.6 is missing";
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(library, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* text = bytes)
        {
            nint connection = open(text);
            if (connection == 0) return $"the display {name} does not answer";
            close(connection);
        }
        return null;
    }
}
