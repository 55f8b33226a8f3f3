namespace BuildingActs.Engine.Raylib;

/// <summary>
/// Tells, before raylib is called, whether a window can be opened: raylib takes the whole process
/// down when it cannot reach a display, so the host asks first, and says why in one line when not.
/// Whether the display's OpenGL is new enough is left to the window itself: creating a context here
/// would be a second one in the process before the window's own.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>
    /// The line to print when there is no display to open the window on; null when there is one,
    /// with <paramref name="hold"/> a connection to keep open until the window is (null where none is needed).
    /// </summary>
    public static string? Problem(WindowOptions options, HostEnvironment environment, out IDisposable? hold)
    {
        hold = null;
        // Only X11 and Wayland desktops announce their display through the environment.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string hint = Hint(options);
        var display = environment.Variable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // The window is an X11 one; a Wayland desktop offers X11 through XWayland, which sets DISPLAY.
            return string.IsNullOrEmpty(environment.Variable("WAYLAND_DISPLAY"))
                ? $"{options.Title} needs a graphical display. {hint}"
                : $"{options.Title} needs an X11 display (XWayland) and DISPLAY is not set. {hint}";
        }
        hold = environment.Platform.ConnectX11(display, out var problem);
        if (problem == null) return null;
        return problem.Graphics
            ? $"{options.Title} cannot open its window: {problem.What}. {MesaHint}"
            : $"{options.Title} cannot open its window: {problem.What}. {hint}";
    }

    /// <summary>The line to print when the display was reached but the window could not be created.</summary>
    public static string WindowRefused(WindowOptions options, Func<string, string?> variable) =>
        (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && variable("DISPLAY") is { Length: > 0 } display
            // The display answers and offers GLX, so what is left is the OpenGL 3.3 core context the window asks for.
            ? $"{options.Title} cannot open its window: the display {display} offers no OpenGL 3.3. {MesaHint}"
            : $"{options.Title} could not open its window: the display refused it or offers no OpenGL 3.3.";

    private const string MesaHint = "Install the Mesa OpenGL drivers (libgl1 libglx-mesa0 libgl1-mesa-dri).";

    private static string Hint(WindowOptions options) => options.VirtualDisplayCommand is { } command
        ? $"Without one, run it under a virtual display: {command}"
        : "Without one, run it under a virtual display.";
}
