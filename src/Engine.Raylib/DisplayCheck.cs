namespace BuildingActs.Engine.Raylib;

/// <summary>Tells, before any native call, whether a window can be opened at all.</summary>
internal static class DisplayCheck
{
    /// <summary>The line to print when there is no display to open the window on; null when there is one.</summary>
    public static string? MissingDisplayMessage(WindowOptions options, Func<string, string?> variable)
    {
        // Only X11 and Wayland desktops announce their display through the environment.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(variable("DISPLAY")) || !string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"))) return null;
        return $"{options.Title} needs a graphical display. Without one, run it under a virtual display: {options.VirtualDisplayCommand}";
    }
}
