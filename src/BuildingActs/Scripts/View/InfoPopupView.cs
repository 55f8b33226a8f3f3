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
    [SceneField] public RectTransform? card;
    [SceneField] public RectTransform? messageArea;
    [SceneField] public LayoutElement? messageSize;
    [SceneField] public ScrollView? messageScroll;

    public const float CardMinHeight = 580;
    // Of the screen's height, what the card may take at most; the message scrolls beyond it.
    private const float CardMaxShare = 0.85f;

    /// <summary>Opens with up to two strings: the message, then the title; further entries are not used.</summary>
    public override void Open(Component? caller, Action? onClose, object[] parameters)
    {
        base.Open(caller, onClose, parameters);
        Show(false);
        if (parameters.Length >= 1) errorText!.Text = parameters[0]?.ToString() ?? "";
        if (parameters.Length >= 2) titleText!.Text = parameters[1]?.ToString() ?? "";
        FitMessage();
    }

    /// <summary>The card as tall as its message needs, within the screen; the message from its start.</summary>
    private void FitMessage()
    {
        if (card is null || messageArea is null || messageSize is null || errorText is null) return;
        float chrome = card.Height - messageArea.Height;
        float textHeight = errorText.HeightAt(messageArea.Width);
        messageSize.PreferredHeight = textHeight;
        float screen = card.Parent?.Height ?? 0;
        float most = screen > 0 ? MathF.Max(CardMinHeight, screen * CardMaxShare) : float.PositiveInfinity;
        card.SizeDelta = new System.Numerics.Vector2(card.SizeDelta.X, Math.Clamp(chrome + textHeight, CardMinHeight, most));
        if (messageScroll != null) messageScroll.VerticalNormalizedPosition = 1;
    }

    protected override void RegisterEvents() { }
    protected override void Initialize() { }
    protected override void UnregisterEvents() { }
}
