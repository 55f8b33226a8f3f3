using System.Numerics;
using System.Reflection;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>
/// The about screen: a title bar with the back control, a card with the application's name, its
/// version and the publisher, and two link rows to the publisher's web page and mail.
/// </summary>
public static class AboutScreen
{
    private const float CardHeight = 520;
    private const float LinkHeight = 170;

    public static AboutView Build(UiFactory ui, SceneObject canvas, AppSettings settings)
    {
        var (screen, panel, bar) = ScreenFrame.Build(ui, canvas, "AboutView", backButtonX: 80);
        var view = screen.AddComponent<AboutView>();
        var title = ui.Fill("Title", bar, left: 240, right: Theme.Margin);
        ui.Label(title, "O aplikacji", Theme.TitleSize, Theme.OnBar, bold: true);

        // Who made it: the name, the version and the publisher.
        float top = Theme.TitleBarHeight + Theme.Margin;
        var card = Card(ui, panel, "InfoCard", top, CardHeight);
        var badge = ui.Box("Badge", card, new Vector2(0.5f, 1), new Vector2(150, 150), new Vector2(0, -50), new Vector2(0.5f, 1));
        ui.Panel(badge, Theme.PrimaryLight, 75, receivesHits: false);
        var badgeIcon = ui.Box("Icon", badge, new Vector2(0.5f, 0.5f), new Vector2(90, 90), Vector2.Zero);
        ui.Icon(badgeIcon, Icons.Document, Theme.Primary);
        CardLine(ui, card, "AppName", AppEnvironment.Title, Theme.BrandSize, Theme.Primary, bold: true, top: 220, height: 80);
        CardLine(ui, card, "Version", "Wersja " + Version(), Theme.DetailSize, Theme.TextMuted, bold: false, top: 300, height: 56);
        CardLine(ui, card, "PublisherCaption", "Wydawca", Theme.CaptionSize, Theme.TextMuted, bold: false, top: 380, height: 50);
        CardLine(ui, card, "Publisher", settings.PublisherName, Theme.BodySize, Theme.Text, bold: true, top: 430, height: 64);

        // The two links, as the rows of the main screen.
        top += CardHeight + Theme.Margin;
        view.link1 = LinkRow(ui, panel, "PageLink", "Strona internetowa", settings.PublisherPage, Icons.Globe, top);
        view.link2 = LinkRow(ui, panel, "MailLink", "Napisz do nas", settings.PublisherMail, Icons.Mail, top + LinkHeight + 16);
        view.pageAddress = settings.PublisherPage;
        view.mailAddress = settings.PublisherMail;

        var note = ui.TopBand("Note", panel, 140, top + 2 * LinkHeight + 16 + Theme.Margin);
        note.Transform.OffsetMin = new Vector2(Theme.Margin * 2, note.Transform.OffsetMin.Y);
        note.Transform.OffsetMax = new Vector2(-Theme.Margin * 2, note.Transform.OffsetMax.Y);
        ui.Label(note, "Biblioteka aktów jest w aplikacji: czytanie i wyszukiwanie działają bez internetu.", Theme.CaptionSize, Theme.TextMuted,
            alignment: TextAnchor.UpperCenter, maxLines: 3);
        return view;
    }

    /// <summary>The program's version as major.minor.patch.</summary>
    private static string Version() =>
        (typeof(AboutView).Assembly.GetName().Version ?? new Version(1, 0, 0)).ToString(3);

    private static SceneObject Card(UiFactory ui, SceneObject panel, string name, float top, float height)
    {
        var card = ui.TopBand(name, panel, height, top);
        card.Transform.OffsetMin = new Vector2(Theme.Margin, card.Transform.OffsetMin.Y);
        card.Transform.OffsetMax = new Vector2(-Theme.Margin, card.Transform.OffsetMax.Y);
        ui.Panel(card, Theme.Surface, Theme.Radius);
        return card;
    }

    private static void CardLine(UiFactory ui, SceneObject card, string name, string text, float size, Tone color, bool bold, float top, float height)
    {
        var o = ui.TopBand(name, card, height, top);
        ui.Label(o, text, size, color, bold, TextAnchor.MiddleCenter, maxLines: 1);
    }

    private static Button LinkRow(UiFactory ui, SceneObject panel, string name, string caption, string address, Sprite icon, float top)
    {
        var o = Card(ui, panel, name, top, LinkHeight);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = o.GetComponent<Image>();
        ui.Tinted(button);
        var iconObject = ui.Box("Icon", o, new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(50, 0), new Vector2(0, 0.5f));
        ui.Icon(iconObject, icon, Theme.Primary);
        var captionObject = ui.Fill("Caption", o, left: Theme.TextIndent, right: 30, top: 28, bottom: LinkHeight / 2);
        ui.Label(captionObject, caption, Theme.RowTitleSize, Theme.Text, bold: true, maxLines: 1);
        var addressObject = ui.Fill("Address", o, left: Theme.TextIndent, right: 30, top: LinkHeight / 2, bottom: 24);
        ui.Label(addressObject, address, Theme.LabelSize, Theme.Primary, maxLines: 1);
        return button;
    }
}
