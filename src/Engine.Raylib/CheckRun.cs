namespace BuildingActs.Engine.Raylib;

/// <summary>
/// Settings for unattended runs (checks, CI): stop after a number of frames, save the last frame as
/// a PNG, write each frame's duration to a file, write where memory goes to a file. Read from the variables the application names in
/// its <see cref="WindowOptions"/>.
/// </summary>
internal sealed record CheckRun(int FrameLimit, string? ScreenshotPath, string? FrameTimesPath = null, string? MemoryReportPath = null)
{
    /// <summary>The settings, or null with <paramref name="error"/> set when a variable is malformed.</summary>
    public static CheckRun? FromEnvironment(WindowOptions options, Func<string, string?> variable, out string? error)
    {
        error = null;
        int limit = 0;
        var frames = options.FramesVariable is { } framesName ? variable(framesName) : null;
        if (!string.IsNullOrWhiteSpace(frames) && (!WholeNumber(frames, out limit) || limit <= 0))
        {
            error = $"{options.FramesVariable} must be a positive whole number of frames, not '{frames}'.";
            return null;
        }
        var screenshot = options.ScreenshotVariable is { } screenshotName ? variable(screenshotName) : null;
        var frameTimes = options.FrameTimesVariable is { } frameTimesName ? variable(frameTimesName) : null;
        var memory = options.MemoryReportVariable is { } memoryName ? variable(memoryName) : null;
        return new CheckRun(limit, FullPathOrNull(screenshot), FullPathOrNull(frameTimes), FullPathOrNull(memory));
    }

    /// <summary>
    /// A whole number in ASCII digits (a sign allowed, blanks around it), read without the culture's
    /// data: that would load the globalisation library on the start's path, before the window opens.
    /// </summary>
    private static bool WholeNumber(string text, out int value)
    {
        value = 0;
        var trimmed = text.Trim();
        if (trimmed.Length == 0 || trimmed.Length > 16) return false;
        Span<byte> ascii = stackalloc byte[16];
        for (int i = 0; i < trimmed.Length; i++)
        {
            if (trimmed[i] > 127) return false;
            ascii[i] = (byte)trimmed[i];
        }
        return System.Buffers.Text.Utf8Parser.TryParse(ascii[..trimmed.Length], out value, out int used) && used == trimmed.Length;
    }

    private static string? FullPathOrNull(string? path) => string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);
}
