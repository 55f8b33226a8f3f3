using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>The menu's theme row: each press goes to the next choice (Jasny, Ciemny, Systemowy); its label names the current one.</summary>
public sealed class ThemeMenuItem : Component
{
    public const string Caption = "Motyw: ";

    [SceneField] public ThemeSwitch? theme;
    [SceneField] public Button? button;
    [SceneField] public TextLabel? label;

    protected override void OnSetUp()
    {
        button!.Clicked.AddListener(() => theme!.Choose(theme.Choice.Next()));
    }

    // Shown afresh whenever it comes into view, and kept up while in view.
    protected override void OnEnabled()
    {
        theme!.Changed += Show;
        Show();
    }

    protected override void OnDisabled() => theme!.Changed -= Show;

    private void Show() => label!.Text = Caption + theme!.Choice.Caption();
}
