using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// Keeps a diagnostic screen's title bar tall enough to hold the button its immediate-mode pass draws
/// at the top of the window (sized in pixels, not canvas units), and the screen's body below the bar,
/// so the button sits inside the bar at any window size instead of hanging over its edge.
/// </summary>
public sealed class GuiTitleBar : Component
{
    [SceneField] public RectTransform? bar;
    [SceneField] public RectTransform? body;
    /// <summary>The least height in canvas units, and the pixels from the window's top the button needs.</summary>
    [SceneField] public float minHeight;
    [SceneField] public float pixels;

    protected override void OnFrame()
    {
        if (bar is null) return;
        float scale = bar.WorldScale.Y;
        if (scale <= 0) return;
        float height = MathF.Max(minHeight, pixels / scale);
        if (MathF.Abs(bar.SizeDelta.Y - height) < 0.5f) return;
        bar.SizeDelta = new Vector2(bar.SizeDelta.X, height);
        if (body != null) body.OffsetMax = new Vector2(body.OffsetMax.X, -height);
    }
}
