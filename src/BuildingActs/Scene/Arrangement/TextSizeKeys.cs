using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>
/// Ctrl+plus and Ctrl+minus make the desktop arrangement's text (and with it rows, icons and hit
/// targets) larger or smaller a step, Ctrl+0 brings the default back; the size is remembered. In
/// the reader the same keys zoom the page, so there they are the reader's.
/// </summary>
public sealed class TextSizeKeys : Component
{
    [SceneField] public ScreenArrangement? arrangement;

    protected override void OnFrame()
    {
        var input = Input;
        if (!input.Control || arrangement == null) return;
        int step = input.KeyDown(Key.Plus) ? 1 : input.KeyDown(Key.Minus) ? -1 : 0;
        bool reset = input.KeyDown(Key.Zero);
        if (step == 0 && !reset) return;
        if (AppViewHelper.Instance?.PDFActView is { IsShowingInFront: true }) return;
        float size = reset ? 1 : MathF.Round((arrangement.TextSize + step * LayoutMetrics.TextSizeStep) * 10) / 10;
        size = LayoutMetrics.ClampTextSize(size);
        if (size == arrangement.TextSize) return;
        arrangement.TextSize = size;
        arrangement.Arrange();
        TextSizeStore.SaveAsync(size);
    }
}
