namespace BuildingActs.Engine.Raylib;

/// <summary>
/// Settings for unattended runs (checks, CI): stop after a number of frames and save the last
/// frame as a PNG. Read from the variables the application names in its <see cref="WindowOptions"/>.
/// </summary>
internal sealed record CheckRun(int FrameLimit, string? ScreenshotPath)
{
    /// <summary>The settings, or null with <paramref name="error"/> set when a variable is malformed.</summary>
    public static CheckRun? FromEnvironment(WindowOptions options, Func<string, string?> variable, out string? error)
    {
        error = null;
        int limit = 0;
        var frames = options.FramesVariable is { } framesName ? variable(framesName) : null;
        if (!string.IsNullOrWhiteSpace(frames) && (!int.TryParse(frames, out limit) || limit <= 0))
        {
            error = $"{options.FramesVariable} must be a positive whole number of frames, not '{frames}'.";
            return null;
        }
        var screenshot = options.ScreenshotVariable is { } screenshotName ? variable(screenshotName) : null;
        return new CheckRun(limit, string.IsNullOrWhiteSpace(screenshot) ? null : Path.GetFullPath(screenshot));
    }
}
