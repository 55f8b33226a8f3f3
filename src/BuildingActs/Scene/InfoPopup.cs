using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>
/// The information popup on its own canvas, in front of the screens and the side menu: a dimmed
/// backdrop that keeps taps from the screen beneath, and a centred card with the title, the
/// message and a close button. The card slides; the backdrop stays. The card grows with its message
/// up to most of the screen, and a longer message scrolls: nothing is cut short.
/// </summary>
public static class InfoPopup
{
    public const string DefaultTitle = "Informacja";
    private static readonly Vector2 CardSize = new(920, InfoPopupView.CardMinHeight);
    private const float MessageTop = 180, MessageBottom = 190;

    public static InfoPopupView Build(UiFactory ui, SceneObject canvas)
    {
        var screen = ui.Fill("InfoPopupView", canvas);
        var popup = screen.AddComponent<PopupWindow>();
        screen.AddComponent<FocusScope>();
        var backdrop = ui.Fill("Backdrop", screen);
        var dim = ui.Panel(backdrop, Theme.Backdrop.WithAlpha(0.55f));
        var panel = ui.Fill("Panel", screen);
        popup.Wire("_fadeImage", dim).Wire("_mainContent", panel.Transform);
        var view = screen.AddComponent<InfoPopupView>();

        var card = ui.Box("Card", panel, new Vector2(0.5f, 0.5f), CardSize, Vector2.Zero);
        ui.Panel(card, Theme.Surface, Theme.Radius);
        var iconObject = ui.Box("Icon", card, new Vector2(0, 1), new Vector2(80, 80), new Vector2(56, -60), new Vector2(0, 1));
        ui.Icon(iconObject, Icons.Info, Theme.Primary);
        var title = ui.TopBand("Title", card, 80, 60);
        title.Transform.OffsetMin = new Vector2(160, title.Transform.OffsetMin.Y);
        title.Transform.OffsetMax = new Vector2(-56, title.Transform.OffsetMax.Y);
        view.titleText = ui.Label(title, DefaultTitle, 52, Theme.Primary, bold: true, maxLines: 1);
        var message = ui.Fill("Message", card, left: 56, right: 56, top: MessageTop, bottom: MessageBottom);
        var (scroll, content) = ui.VerticalList(message, spacing: 0, padding: 0);
        var text = ui.Node("Text", content.SceneObject);
        view.messageSize = text.AddComponent<LayoutElement>();
        view.errorText = ui.Label(text, "", 42, Theme.Text, alignment: TextAnchor.UpperLeft);
        view.card = card.Transform;
        view.messageArea = message.Transform;
        view.messageScroll = scroll;

        var button = ui.Box("CloseButton", card, new Vector2(1, 0), new Vector2(320, 120), new Vector2(-56, 48), new Vector2(1, 0));
        var close = ui.Button(button, Theme.Bar, 60);
        ui.Tinted(close);
        var label = ui.Fill("Label", button);
        ui.Label(label, "Zamknij", Theme.BodySize, Theme.OnBar, bold: true, alignment: TextAnchor.MiddleCenter);
        popup.Wire("_closeButton", close);
        return view;
    }
}
