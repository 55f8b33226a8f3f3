namespace BuildingActs.Engine.Raylib;

/// <summary>
/// Settings for unattended runs (checks, CI): stop after a number of frames and save the last
/// frame as a PNG. Read from BUILDINGACTS_FRAMES and BUILDINGACTS_SCREENSHOT.
/// </summary>
internal sealed record CheckRun(int FrameLimit, string? ScreenshotPath)
{
    public const string FramesVariable = "BUILDINGACTS_FRAMES";
    public const string ScreenshotVariable = "BUILDINGACTS_SCREENSHOT";

    /// <summary>The settings, or null with <paramref name="error"/> set when a variable is malformed.</summary>
    public static CheckRun? FromEnvironment(Func<string, string?> variable, out string? error)
    {
        error = null;
        int limit = 0;
        var frames = variable(FramesVariable);
        if (!string.IsNullOrWhiteSpace(frames) && (!int.TryParse(frames, out limit) || limit <= 0))
        {
            error = $"{FramesVariable} must be a positive whole number of frames, not '{frames}'.";
            return null;
        }
        var screenshot = variable(ScreenshotVariable);
        return new CheckRun(limit, string.IsNullOrWhiteSpace(screenshot) ? null : Path.GetFullPath(screenshot));
    }
}
