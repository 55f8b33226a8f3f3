using System.Text.Json;

namespace BuildingActs.Engine;

/// <summary>A rectangle on the desktop in screen coordinates (pixels, origin top-left, y down): a monitor's area or a window's place.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int CenterX => X + Width / 2;
    public int CenterY => Y + Height / 2;

    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;
}

/// <summary>
/// Where the window opens: at its first start a comfortable landscape size for the screen it is on
/// (about 80 % of the screen, never larger than it), later where the user left it, fitted to the
/// screen it is now on. The last place is kept in a small JSON file, replaced in one step; a file
/// that cannot be read or makes no sense is ignored.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The share of the screen's width and height a window takes at its first start.</summary>
    public const float ScreenShare = 0.8f;

    /// <summary>Height over width at most, so the first window is landscape on a screen taller than wide.</summary>
    public const float LandscapeAspect = 4f / 5f;

    /// <summary>
    /// A comfortable first place: 80 % of the screen each way, landscape, centred, inside the screen;
    /// at least the minimum size where the screen has room for it.
    /// </summary>
    public static ScreenRect Comfortable(ScreenRect screen, int minWidth = 0, int minHeight = 0)
    {
        int width = (int)MathF.Round(screen.Width * ScreenShare);
        int height = Math.Min((int)MathF.Round(screen.Height * ScreenShare), (int)MathF.Round(width * LandscapeAspect));
        width = Math.Clamp(width, Math.Min(minWidth, screen.Width), screen.Width);
        height = Math.Clamp(height, Math.Min(minHeight, screen.Height), screen.Height);
        return Centred(screen, width, height);
    }

    /// <summary>
    /// Where to open: the saved place on the monitor that holds its centre (or the first monitor),
    /// no larger than that monitor and moved onto it; with nothing saved, <see cref="Comfortable"/> on
    /// the first monitor. The minimum size gives way to a smaller screen.
    /// </summary>
    public static ScreenRect Choose(ScreenRect? saved, IReadOnlyList<ScreenRect> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0) return saved ?? new ScreenRect(0, 0, Math.Max(1, minWidth), Math.Max(1, minHeight));
        if (saved is not { } place) return Comfortable(monitors[0], minWidth, minHeight);
        var screen = monitors[0];
        foreach (var m in monitors)
            if (m.Contains(place.CenterX, place.CenterY)) { screen = m; break; }
        int width = Math.Clamp(place.Width, Math.Min(minWidth, screen.Width), screen.Width);
        int height = Math.Clamp(place.Height, Math.Min(minHeight, screen.Height), screen.Height);
        int x = Math.Clamp(place.X, screen.X, screen.X + screen.Width - width);
        int y = Math.Clamp(place.Y, screen.Y, screen.Y + screen.Height - height);
        return new ScreenRect(x, y, width, height);
    }

    private static ScreenRect Centred(ScreenRect screen, int width, int height) =>
        new(screen.X + (screen.Width - width) / 2, screen.Y + (screen.Height - height) / 2, width, height);

    /// <summary>The file's fields, as they stand in it.</summary>
    private sealed class Saved
    {
        public int X, Y, Width, Height;
    }

    /// <summary>The place saved in the file, or none: no file, or one that cannot be read or holds no sensible place (logged).</summary>
    public static ScreenRect? Load(string path, DiagnosticLog log)
    {
        try
        {
            if (SharedFile.Read(path) is not { } bytes) return null;
            var saved = JsonFiles.FromJson<Saved>(JsonFiles.Utf8.GetString(bytes));
            // Sizes beyond any screen, or none at all, are a damaged file rather than a place.
            const int Largest = 100_000;
            if (saved.Width <= 0 || saved.Height <= 0 || saved.Width > Largest || saved.Height > Largest
                || Math.Abs(saved.X) > Largest || Math.Abs(saved.Y) > Largest)
            {
                log.Write($"The window's place in {path} makes no sense ({saved.Width} x {saved.Height} at {saved.X}, {saved.Y}); opening at the usual size.");
                return null;
            }
            return new ScreenRect(saved.X, saved.Y, saved.Width, saved.Height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            log.Write($"The window's place in {path} cannot be read ({e.Message}); opening at the usual size.");
            return null;
        }
    }

    /// <summary>Keeps the place in the file, replaced in one step; a failure is logged, never thrown (the window is closing).</summary>
    public static void Save(string path, ScreenRect place, DiagnosticLog log)
    {
        try
        {
            DataFolder.Create(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var json = JsonFiles.ToJson(new Saved { X = place.X, Y = place.Y, Width = place.Width, Height = place.Height }, indented: true);
            // Two windows of the program may close at once: one replaces the file at a time.
            using (SharedFile.Lock(path)) SharedFile.Replace(path, JsonFiles.Utf8.GetBytes(json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or TimeoutException)
        {
            log.Write($"The window's place could not be kept in {path}: {e.Message}");
        }
    }
}
