using System.Runtime.InteropServices;
using System.Text;

namespace BuildingActs.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// What the desktop knows the window by: its icon, and on X11 its WM_CLASS, which launchers and task
/// bars match to the program's desktop entry. raylib resets the window library's hints when it opens
/// the window, so the class cannot be asked for beforehand; the window opens hidden, gets its class
/// on the X11 window the window library made, and is shown after, as window managers read the class
/// when a window is mapped.
/// </summary>
internal static unsafe class WindowIdentity
{
    private const string GetX11Display = GlfwSymbols.GetX11Display, GetX11Window = GlfwSymbols.GetX11Window;

    /// <summary>Whether the window must open hidden, to get its class before it is shown.</summary>
    public static bool OpensHidden(WindowOptions options) => options.ClassName != null && OperatingSystem.IsLinux();

    /// <summary>
    /// Decodes the icon files on a worker thread, so the decoding overlaps the window's opening, which
    /// waits mostly on the display. The images are raylib's CPU images: no window is needed for them.
    /// </summary>
    public static Task<Image[]> LoadIcons(WindowOptions options) =>
        options.IconFiles.Count == 0 ? Task.FromResult(Array.Empty<Image>()) : Task.Run(() => ReadIcons(options.IconFiles));

    /// <summary>Gives the open window its class and icons (what of them can be had), then shows a window opened hidden.</summary>
    public static void Apply(WindowOptions options, Task<Image[]> icons, DiagnosticLog log)
    {
        if (OpensHidden(options))
        {
            if (!SetClass(options.ClassName!, options.InstanceName ?? options.ClassName!.ToLowerInvariant()))
                log.Write("The window's class could not be set; launchers may not group it with the program.");
        }
        SetIcons(options.IconFiles, icons.GetAwaiter().GetResult(), log);
        if (OpensHidden(options)) ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>Lets go of the decoded icons of a window that did not open.</summary>
    public static void Discard(Task<Image[]> icons)
    {
        foreach (var image in icons.GetAwaiter().GetResult()) UnloadImage(image);
    }

    private static bool SetClass(string className, string instanceName)
    {
        if (GlfwSymbols.Find([GetX11Display, GetX11Window]) is not { } symbols
            || !NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XSetClassHint", out var setClassHint))
            return false;
        var display = ((delegate* unmanaged[Cdecl]<nint>)symbols[GetX11Display])();
        var window = ((delegate* unmanaged[Cdecl]<nint, nuint>)symbols[GetX11Window])((nint)GetWindowHandle());
        if (display == 0 || window == 0) return false;
        var name = Encoding.UTF8.GetBytes(instanceName + "\0");
        var @class = Encoding.UTF8.GetBytes(className + "\0");
        fixed (byte* n = name, c = @class)
        {
            var hint = stackalloc nint[2] { (nint)n, (nint)c }; // XClassHint: res_name, res_class
            ((delegate* unmanaged[Cdecl]<nint, nuint, nint*, int>)setClassHint)(display, window, hint);
        }
        return true;
    }

    private static Image[] ReadIcons(IReadOnlyList<string> files)
    {
        var images = new List<Image>(files.Count);
        foreach (var file in files)
        {
            if (!File.Exists(file)) continue;
            var image = LoadImage(file);
            if (image.Data == null) continue;
            // The window library takes 32-bit RGBA only.
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        return images.ToArray();
    }

    private static void SetIcons(IReadOnlyList<string> files, Image[] images, DiagnosticLog log)
    {
        try
        {
            if (images.Length > 0)
                fixed (Image* first = images) SetWindowIcons(first, images.Length);
            else if (files.Count > 0)
                log.Write($"The window has no icon: none of {string.Join(", ", files)} could be read.");
        }
        finally
        {
            foreach (var image in images) UnloadImage(image);
        }
    }
}
