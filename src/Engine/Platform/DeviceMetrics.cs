namespace BuildingActs.Engine;

/// <summary>
/// How much of the screen an on-screen keyboard leaves visible, in pixels: the screen's height, the
/// height of a second window shown with the keyboard (counted as covered) and the visible frame's height.
/// </summary>
public readonly record struct KeyboardFrame(int ScreenHeight, int SecondWindowHeight, int VisibleHeight)
{
    /// <summary>A screen with no keyboard over it: the whole height visible, no second window.</summary>
    public static KeyboardFrame NoKeyboard(int screenHeight) => new(screenHeight, 0, screenHeight);
}

/// <summary>What the display tells of itself: the keyboard over it and its vertical density.</summary>
public interface IDeviceMetrics
{
    /// <summary>Reads the keyboard frame now; false when the platform cannot tell.</summary>
    bool TryGetKeyboardFrame(out KeyboardFrame frame);

    /// <summary>Dots per inch along the display's vertical axis.</summary>
    float VerticalDpi { get; }

    /// <summary>The monitor's scale factor for content (1 at 100 %, 2 on a HiDPI screen at 200 %).</summary>
    float ScaleFactor { get; }
}

public static class DeviceMetrics
{
    /// <summary>The density the engine reports where no display says better: a desktop's at 100 % scale.</summary>
    public const float ReportedDpi = 96f;

    /// <summary>The density of a display of the given pixel height and physical height; the reported one when either is unknown (0).</summary>
    public static float DpiOf(int pixelHeight, int millimetres, float reported = ReportedDpi) =>
        pixelHeight > 0 && millimetres > 0 ? pixelHeight * 25.4f / millimetres : reported;
}

/// <summary>
/// Metrics of the headless host: no keyboard over the screen and the reported density, until a test
/// sets other values (a keyboard frame, or none to make the query fail).
/// </summary>
public sealed class HeadlessDeviceMetrics : IDeviceMetrics
{
    /// <summary>What the keyboard-frame query answers; null makes it fail.</summary>
    public KeyboardFrame? KeyboardFrame { get; set; } = Engine.KeyboardFrame.NoKeyboard(1920);

    public float VerticalDpi { get; set; } = DeviceMetrics.ReportedDpi;

    public float ScaleFactor { get; set; } = 1;

    public bool TryGetKeyboardFrame(out KeyboardFrame frame)
    {
        frame = KeyboardFrame ?? default;
        return KeyboardFrame.HasValue;
    }
}
