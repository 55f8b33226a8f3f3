using BuildingActs.Engine;

namespace BuildingActs;

public static partial class Utility
{
    /// <summary>
    /// The share of the screen's height an on-screen keyboard covers, with the second window shown
    /// with it counted as covered: (H + D − V) ÷ H. 0 when the display cannot tell.
    /// </summary>
    public static float GetKeyboardSize(IDeviceMetrics device)
    {
        if (!device.TryGetKeyboardFrame(out var frame) || frame.ScreenHeight <= 0) return 0;
        int covered = frame.ScreenHeight + frame.SecondWindowHeight - frame.VisibleHeight;
        return covered / (float)frame.ScreenHeight;
    }

    /// <summary>The display's vertical density in dots per inch.</summary>
    public static float GetYDPI(IDeviceMetrics device) => device.VerticalDpi;
}
