using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>
/// The reader's night pages button, and Ctrl+I while the reader is in front: switches the pages
/// between their own colours and light on dark. The button shows the bar's colours while on.
/// </summary>
public sealed class NightPagesButton : Component
{
    [SceneField] public ThemeSwitch? theme;
    [SceneField] public Button? button;
    [SceneField] public Image? icon;

    protected override void OnSetUp()
    {
        button!.Clicked.AddListener(Toggle);
    }

    // Shown afresh whenever it comes into view, and kept up while in view.
    protected override void OnEnabled()
    {
        theme!.Changed += Show;
        Show();
    }

    protected override void OnDisabled() => theme!.Changed -= Show;

    protected override void OnFrame()
    {
        if (Input.Control && Input.KeyDown(Key.I) && AppViewHelper.Instance?.PDFActView is { IsShowingInFront: true }) Toggle();
    }

    private void Toggle() => theme!.SetNightPages(!theme.NightPages);

    private void Show()
    {
        bool on = theme!.NightPages;
        button!.TargetGraphic!.SetTone(on ? Theme.Bar : Theme.PrimaryLight);
        icon!.SetTone(on ? Theme.OnBar : Theme.Primary);
    }
}
