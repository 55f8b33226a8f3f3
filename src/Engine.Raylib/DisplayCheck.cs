namespace BuildingActs.Engine.Raylib;

/// <summary>
/// Tells, before raylib is called, whether a window can be opened: raylib takes the whole process
/// down when it cannot reach a display or create its OpenGL context, so the host asks first.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>The line to print when there is no display to open the window on; null when there is one.</summary>
    public static string? Problem(WindowOptions options, Func<string, string?> variable)
    {
        // Only X11 and Wayland desktops announce their display through the environment.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string hint = options.VirtualDisplayCommand is { } command
            ? $"Without one, run it under a virtual display: {command}"
            : "Without one, run it under a virtual display.";
        var display = variable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // The window is an X11 one; a Wayland desktop offers X11 through XWayland, which sets DISPLAY.
            return string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"))
                ? $"{options.Title} needs a graphical display. {hint}"
                : $"{options.Title} needs an X11 display (XWayland) and DISPLAY is not set. {hint}";
        }
        if (X11Display.Problem(display) is not { } problem) return null;
        return problem.Graphics
            ? $"{options.Title} cannot open its window: {problem.What}. Install the Mesa OpenGL drivers (libgl1 libglx-mesa0 libgl1-mesa-dri)."
            : $"{options.Title} cannot open its window: {problem.What}. {hint}";
    }
}
