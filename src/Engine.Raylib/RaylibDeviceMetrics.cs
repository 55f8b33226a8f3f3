namespace BuildingActs.Engine.Raylib;

using static Raylib_cs.Raylib;

/// <summary>
/// The window's display: a desktop shows no keyboard over the window, and the density comes from the
/// monitor the window is on (its pixel height over its physical height).
/// </summary>
public sealed class RaylibDeviceMetrics : IDeviceMetrics
{
    public bool TryGetKeyboardFrame(out KeyboardFrame frame)
    {
        frame = KeyboardFrame.NoKeyboard(GetRenderHeight());
        return true;
    }

    /// <summary>Falls back to the reported density where the monitor does not give its size (some virtual displays).</summary>
    public float VerticalDpi
    {
        get
        {
            int monitor = GetCurrentMonitor();
            return DeviceMetrics.DpiOf(GetMonitorHeight(monitor), GetMonitorPhysicalHeight(monitor));
        }
    }

    /// <summary>The content scale the windowing system gives the monitor; 1 where it gives none that makes sense.</summary>
    public float ScaleFactor
    {
        get
        {
            float scale = GetWindowScaleDPI().X;
            return float.IsFinite(scale) && scale >= 0.5f && scale <= 8 ? scale : 1;
        }
    }
}
