using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// A titled message over the current screen, which stays active and visible beneath it. It is how
/// the system tells the user of a failure. A text not given keeps what the label showed before.
/// </summary>
public sealed class InfoPopupView : View
{
    [SceneField] public TextLabel? errorText;
    [SceneField] public TextLabel? titleText;

    /// <summary>Opens with up to two strings: the message, then the title; further entries are not used.</summary>
    public override void Open(Component? caller, Action? onClose, object[] parameters)
    {
        base.Open(caller, onClose, parameters);
        Show(false);
        if (parameters.Length >= 1) errorText!.Text = parameters[0]?.ToString() ?? "";
        if (parameters.Length >= 2) titleText!.Text = parameters[1]?.ToString() ?? "";
    }

    protected override void RegisterEvents() { }
    protected override void Initialize() { }
    protected override void UnregisterEvents() { }
}
