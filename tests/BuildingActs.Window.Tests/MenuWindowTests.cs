using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Engine.Raylib.Tests;
using BuildingActs.Scenes;

namespace BuildingActs.Window.Tests;

/// <summary>
/// The side menu opened by its button, the about screen opened from it and the information popup
/// over the main screen, in the real window: saved as "side-menu-buttons.png", "about.png" and
/// "info-popup.png", and checked where the buttons, texts and card must show.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests(VirtualDisplay display)
{
    private static readonly string[] Items = ["SpecialitiesItem", "FavouritesItem", "AboutItem", "CloseAppItem"];

    private sealed record State(string Path, Vector2 Screen, Dictionary<string, Rect> Rects);

    private static Rect RectOf(Scene scene, string owner, string name) =>
        (scene.Find(owner)?.Find(name) ?? throw new InvalidOperationException($"No object '{name}' in '{owner}'.")).Transform.WorldRect;

    private static IEnumerable<object?> Script(AppWindow w, Dictionary<string, State> states)
    {
        IEnumerable<object?> Shoot(string name, params (string Owner, string Name)[] parts)
        {
            var rects = parts.ToDictionary(p => $"{p.Owner}/{p.Name}", p => RectOf(w.Scene, p.Owner, p.Name));
            states[name] = new State(w.Capture(name), w.Scene.ScreenSize, rects);
            yield return null; // the frame that saves it
        }

        var main = () => AppViewHelper.Instance?.MainView;
        foreach (var s in w.Until(() => main() is { } m && m.SceneObject.ActiveSelf && !m.GetComponent<PopupWindow>()!.IsAnimating)) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        var scene = w.Scene;

        foreach (var s in w.Tap(RectOf(scene, "MainView", "MenuButton").Center)) yield return s;
        foreach (var s in w.Wait(1)) yield return s;
        var menuParts = Items.SelectMany(i => new[] { (i, "Icon"), (i, "Label") })
            .Append(("MenuCanvas", "MenuPanel")).Append(("MenuPanel", "CloseButton")).ToArray();
        foreach (var s in Shoot("side-menu-buttons", menuParts)) yield return s;

        foreach (var s in w.Tap(RectOf(scene, "MenuPanel", "AboutItem").Center)) yield return s;
        foreach (var s in w.Wait(1)) yield return s;
        foreach (var s in Shoot("about", ("AboutView", "TitleBar"), ("AboutView", "AppName"), ("AboutView", "Version"), ("AboutView", "Publisher"),
                     ("PageLink", "Caption"), ("PageLink", "Address"), ("PageLink", "Icon"), ("MailLink", "Caption"), ("MailLink", "Address"), ("MailLink", "Icon")))
            yield return s;
        foreach (var s in w.Press(Key.Escape)) yield return s;
        foreach (var s in w.Wait(1)) yield return s;

        AppViewHelper.Instance!.InfoPopupView!.Open(null, null, ["Sprawdź połączenie z internetem.", "Błąd"]);
        foreach (var s in w.Wait(1)) yield return s;
        foreach (var s in Shoot("info-popup", ("PopupCanvas", "Card"), ("InfoPopupView", "Title"), ("InfoPopupView", "Message"), ("InfoPopupView", "CloseButton"),
                     ("MainView", "TitleBar"), ("MainView", "BottomBar")))
            yield return s;
    }

    [SkippableFact]
    public void The_side_menu_its_about_screen_and_the_information_popup_show_their_texts_and_controls()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var states = new Dictionary<string, State>();
        var app = new AppWindow();
        app.RunToEnd(w => Script(w, states), states.Keys);
        var problems = new List<string>();
        CheckMenu(states["side-menu-buttons"], problems);
        CheckAbout(states["about"], problems);
        CheckPopup(states["info-popup"], problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static void Expect(List<string> problems, State state, bool ok, string what)
    {
        if (!ok) problems.Add($"{Path.GetFileName(state.Path)}: {what}");
    }

    /// <summary>Pixels in the area that are not the colour: the ink of an icon or a text on that background.</summary>
    private static double Marked(Screenshot shot, Rect area, Color background) => 1 - shot.Share(area, background, tolerance: 30);

    private static void CheckMenu(State state, List<string> problems)
    {
        var shot = Screenshot.Load(state.Path);
        var r = state.Rects;
        var panel = r["MenuCanvas/MenuPanel"];
        Expect(problems, state, Math.Abs(panel.XMin) < 1, $"the menu {panel} is not fully open");
        float lastTop = float.MaxValue;
        foreach (var item in Items)
        {
            var label = r[$"{item}/Label"];
            Expect(problems, state, shot.InkRect(label) is { } ink && ink.Width > 80, $"{item}: no text");
            Expect(problems, state, Marked(shot, r[$"{item}/Icon"], Color.White) > 0.05, $"{item}: no icon");
            Expect(problems, state, label.YMax <= lastTop + 1, $"{item}: not below the item before it");
            lastTop = label.YMin;
        }
        // The close control: a white cross on the primary header.
        Expect(problems, state, shot.Share(r["MenuPanel/CloseButton"], Color.White, tolerance: 40) > 0.03, "the close control shows no white cross");
    }

    private static void CheckAbout(State state, List<string> problems)
    {
        var shot = Screenshot.Load(state.Path);
        var r = state.Rects;
        var bar = r["AboutView/TitleBar"];
        Expect(problems, state, bar.YMax >= state.Screen.Y - 1 && Math.Abs(bar.XMin) < 1, $"the title bar {bar} is not at the top of the screen");
        Expect(problems, state, shot.Share(new Rect(bar.XMax - bar.Width * 0.3f, bar.YMin + 4, bar.Width * 0.3f - 4, bar.Height - 8), Palette.Light.Primary) > 0.98,
            "the title bar is not primary blue");
        foreach (var text in new[] { "AboutView/AppName", "AboutView/Version", "AboutView/Publisher", "PageLink/Caption", "PageLink/Address", "MailLink/Caption", "MailLink/Address" })
            Expect(problems, state, Marked(shot, r[text], Color.White) > 0.02, $"{text}: no text");
        foreach (var icon in new[] { "PageLink/Icon", "MailLink/Icon" })
            Expect(problems, state, Marked(shot, r[icon], Color.White) > 0.05, $"{icon}: no icon");
    }

    private static void CheckPopup(State state, List<string> problems)
    {
        var shot = Screenshot.Load(state.Path);
        var r = state.Rects;
        var card = r["PopupCanvas/Card"];
        var centre = state.Screen / 2;
        Expect(problems, state, Vector2.Distance(card.Center, centre) < 2, $"the card {card} is not centred");
        // The card's left margin strip is plain white.
        var margin = new Rect(card.XMin + 6, card.YMin + card.Height * 0.3f, 14, card.Height * 0.4f);
        Expect(problems, state, shot.Share(margin, Color.White, tolerance: 6) > 0.97, "the card is not white");
        Expect(problems, state, Marked(shot, r["InfoPopupView/Title"], Color.White) > 0.02, "the title is not shown");
        Expect(problems, state, shot.InkRect(r["InfoPopupView/Message"]) is { } ink && ink.Width > card.Width * 0.3f, "the message is not shown");
        Expect(problems, state, shot.Share(r["InfoPopupView/CloseButton"], Palette.Light.Primary, tolerance: 30) > 0.5, "the close button is not primary blue");

        // The main screen shows through the dimmed backdrop: its title bar darker than the page, both darkened.
        var barAt = new Vector2(r["MainView/TitleBar"].XMax - 40, r["MainView/TitleBar"].Center.Y);
        var pageAt = new Vector2(centre.X, (card.YMin + r["MainView/BottomBar"].YMax) / 2);
        var bar = shot.At(barAt);
        var page = shot.At(pageAt);
        int Sum(Raylib_cs.Color c) => c.R + c.G + c.B;
        Expect(problems, state, Sum(page) < 3 * 200 && Sum(page) > 3 * 60, $"the page beside the card is not dimmed: {Screenshot.Describe(page)}");
        Expect(problems, state, Sum(bar) + 60 < Sum(page), $"the main screen's title bar {Screenshot.Describe(bar)} does not show through beside {Screenshot.Describe(page)}");
    }
}
