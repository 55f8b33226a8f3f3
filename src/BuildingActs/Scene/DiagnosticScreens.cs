using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>
/// The two diagnostic screens: a plain page with the back control and a note, under the one
/// button each draws in the immediate-mode pass. With diagnostics switched on, two small buttons
/// over the main screen lead to them; switched off, nothing of them shows.
/// </summary>
public static class DiagnosticScreens
{
    public const string LoginButtonText = "Diagnostyka: logowanie";
    public const string ProfileButtonText = "Diagnostyka: profil";

    // The screens' immediate-mode buttons end 100 pixels below the window's top; the bar leaves a margin under them.
    private const float GuiButtonBottom = 100, GuiButtonMargin = 14;

    public static void Build(UiFactory ui, SceneObject canvas, MainView main, AppSettings settings)
    {
        var login = Page<LoginView>(ui, canvas, "LoginView", "Logowanie", "Przycisk „Login” loguje się danymi z ustawień.");
        login.Wire("_login", settings.DiagnosticLogin).Wire("_password", settings.DiagnosticPassword);
        var profile = Page<ProfileView>(ui, canvas, "ProfileView", "Profil", "Profil pobiera się przy otwarciu; „Login2” loguje się bez danych.");
        if (settings.Diagnostics) BuildButtons(ui, main, login, profile);
    }

    private static T Page<T>(UiFactory ui, SceneObject canvas, string name, string title, string note) where T : View, new()
    {
        var (screen, panel, bar) = ScreenFrame.Build(ui, canvas, name, backButtonX: 80);
        var view = screen.AddComponent<T>();

        // The title sits below the bar: the screen's own button is drawn in the bar, which grows to hold it.
        var body = ui.Fill("Body", panel, top: Theme.TitleBarHeight);
        var fit = screen.AddComponent<GuiTitleBar>();
        fit.bar = bar.Transform;
        fit.body = body.Transform;
        fit.minHeight = Theme.TitleBarHeight;
        fit.pixels = GuiButtonBottom + GuiButtonMargin;

        var heading = ui.TopBand("Title", body, 90, Theme.Margin);
        heading.Transform.OffsetMin = new Vector2(Theme.Margin * 2, heading.Transform.OffsetMin.Y);
        ui.Label(heading, "Diagnostyka: " + title.ToLowerInvariant(), Theme.TitleSize, Theme.Primary, bold: true);
        var text = ui.TopBand("Note", body, 200, Theme.Margin + 100);
        text.Transform.OffsetMin = new Vector2(Theme.Margin * 2, text.Transform.OffsetMin.Y);
        text.Transform.OffsetMax = new Vector2(-Theme.Margin * 2, text.Transform.OffsetMax.Y);
        ui.Label(text, note + " Wyniki trafiają do dziennika diagnostycznego.", 38, Theme.TextMuted, alignment: TextAnchor.UpperLeft, maxLines: 4);
        return view;
    }

    /// <summary>Two pills in a band just above the main screen's bottom bar.</summary>
    private static void BuildButtons(UiFactory ui, MainView main, LoginView login, ProfileView profile)
    {
        var panel = main.SceneObject.Find("Panel")!;
        var band = ui.BottomBand("DiagnosticsButtons", panel, 110);
        band.Transform.AnchoredPosition = new Vector2(0, Theme.BottomBarHeight);
        var buttons = band.AddComponent<DiagnosticsButtons>();
        buttons.loginButton = Pill(ui, band, "DiagnosticLoginButton", LoginButtonText, 0);
        buttons.profileButton = Pill(ui, band, "DiagnosticProfileButton", ProfileButtonText, 1);
        buttons.mainView = main;
        buttons.loginView = login;
        buttons.profileView = profile;
    }

    private static Button Pill(UiFactory ui, SceneObject band, string name, string text, int column)
    {
        var o = ui.Node(name, band);
        o.Transform.SetAnchors(new Vector2(column * 0.5f, 0), new Vector2(column * 0.5f + 0.5f, 1));
        o.Transform.OffsetMin = new Vector2(Theme.Margin / 2, 14);
        o.Transform.OffsetMax = new Vector2(-Theme.Margin / 2, -14);
        var button = ui.Button(o, Theme.Bar, 41);
        var label = ui.Fill("Label", o);
        ui.Label(label, text, 32, Theme.OnBar, bold: true, alignment: TextAnchor.MiddleCenter);
        return button;
    }
}
