using System.Runtime.InteropServices;

namespace BuildingActs.Engine.Raylib.Tests;

/// <summary>
/// What the desktop reads off the window, asked of the X server itself: the class a desktop entry's
/// StartupWMClass names, and the icon at every size whose file could be read (a missing one skipped).
/// </summary>
[Collection("Window")]
public sealed unsafe class WindowIdentityTests(VirtualDisplay display)
{
    private const string X11 = "libX11.so.6";

    [SkippableFact]
    public void The_window_has_its_class_and_the_icons_that_could_be_read()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Skip.IfNot(OperatingSystem.IsLinux(), "WM_CLASS is an X11 property");
        var folder = Directory.CreateTempSubdirectory("window-icons-").FullName;
        try
        {
            var files = new[] { 16, 32 }.Select(size => Icon(folder, size)).Append(Path.Combine(folder, "missing.png")).ToArray();
            var options = WindowRun.Options with { ClassName = "ProbeClass", InstanceName = "probe-instance", IconFiles = files };
            (string Name, string Class)? found = null;
            List<(int Width, int Height)>? icons = null;
            var variables = new Dictionary<string, string?>
            {
                ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY"), [options.FramesVariable!] = "2",
            };
            int code = RaylibWindow.Run(options, (input, services) =>
            {
                var symbols = GlfwSymbols.Find(["glfwGetX11Display", "glfwGetX11Window"]);
                Assert.NotNull(symbols);
                var x = ((delegate* unmanaged[Cdecl]<nint>)symbols["glfwGetX11Display"])();
                var window = ((delegate* unmanaged[Cdecl]<nint, nuint>)symbols["glfwGetX11Window"])((nint)Raylib_cs.Raylib.GetWindowHandle());
                found = ClassOf(x, window);
                icons = IconSizes(x, window);
                return new Scene(input, services: services, log: DiagnosticLog.InMemory());
            }, new HostEnvironment(name => variables.GetValueOrDefault(name), new StringWriter()));

            Assert.Equal(0, code);
            Assert.Equal(("probe-instance", "ProbeClass"), found);
            Assert.Equal([(16, 16), (32, 32)], icons!.Order());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Icon(string folder, int size)
    {
        string path = Path.Combine(folder, $"icon-{size}.png");
        var image = Raylib_cs.Raylib.GenImageColor(size, size, new Raylib_cs.Color(31, 58, 95, 255));
        try { Assert.True(Raylib_cs.Raylib.ExportImage(image, path), $"could not write {path}"); }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
        return path;
    }

    private static (string, string)? ClassOf(nint x, nuint window)
    {
        var hint = stackalloc nint[2];
        if (XGetClassHint(x, window, hint) == 0) return null;
        var result = (Marshal.PtrToStringUTF8(hint[0]) ?? "", Marshal.PtrToStringUTF8(hint[1]) ?? "");
        XFree(hint[0]);
        XFree(hint[1]);
        return result;
    }

    /// <summary>The sizes in _NET_WM_ICON: each entry is its width, its height, then its pixels.</summary>
    private static List<(int, int)> IconSizes(nint x, nuint window)
    {
        var sizes = new List<(int, int)>();
        nuint atom = XInternAtom(x, "_NET_WM_ICON", 0);
        if (XGetWindowProperty(x, window, atom, 0, 1 << 20, 0, 0, out _, out int format, out nuint count, out _, out nint data) != 0 || data == 0)
            return sizes;
        try
        {
            // Format-32 items come as C longs.
            var items = new ReadOnlySpan<long>((void*)data, (int)count);
            for (int i = 0; i + 1 < items.Length && format == 32; i += 2 + (int)(items[i] * items[i + 1]))
                sizes.Add(((int)items[i], (int)items[i + 1]));
        }
        finally { XFree(data); }
        return sizes;
    }

    [DllImport(X11)] private static extern int XGetClassHint(nint display, nuint window, nint* hint);
    [DllImport(X11)] private static extern int XFree(nint data);
    [DllImport(X11, CharSet = CharSet.Ansi)] private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
}
