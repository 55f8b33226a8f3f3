namespace BuildingActs.Engine.Raylib;

using static Raylib_cs.Raylib;

/// <summary>Puts the open window where <see cref="WindowPlacement"/> says, and keeps its place when it closes.</summary>
internal static class WindowPlacing
{
    /// <summary>Sizes and places the window just opened: where it was left, or comfortably for its screen.</summary>
    public static void Restore(WindowOptions options, DiagnosticLog log)
    {
        var saved = options.PlacementFile is { } file ? WindowPlacement.Load(file, log) : null;
        var place = WindowPlacement.Choose(saved, Monitors(), options.MinWidth, options.MinHeight);
        SetWindowSize(place.Width, place.Height);
        SetWindowPosition(place.X, place.Y);
    }

    /// <summary>Keeps the window's place for the next run; a minimised window keeps the place it had.</summary>
    public static void Keep(WindowOptions options, DiagnosticLog log)
    {
        if (options.PlacementFile is not { } file || IsWindowMinimized()) return;
        var at = GetWindowPosition();
        var place = new ScreenRect((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
        if (place.Width > 0 && place.Height > 0) WindowPlacement.Save(file, place, log);
    }

    /// <summary>The monitors' areas, the one the window opened on first.</summary>
    private static List<ScreenRect> Monitors()
    {
        var monitors = new List<ScreenRect>();
        int current = GetCurrentMonitor();
        for (int i = 0; i < GetMonitorCount(); i++)
        {
            var at = GetMonitorPosition(i);
            var area = new ScreenRect((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i));
            if (area.Width <= 0 || area.Height <= 0) continue;
            if (i == current) monitors.Insert(0, area); else monitors.Add(area);
        }
        return monitors;
    }
}
