using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Engine.Raylib.Tests;
using BuildingActs.Scenes;

namespace BuildingActs.Window.Tests;

/// <summary>
/// The main screen in the real window on the shipped library: a search, the side menu sliding in
/// and out, a scrolled list. Each state is saved as a PNG under the test output's "screenshots"
/// folder, and its pixels are checked where text and controls must show.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MainScreenWindowTests(VirtualDisplay display)
{
    private sealed record Row(string Number, string Title, Rect Card, Rect NumberRect, Rect TitleRect, int Lines, float LinePixels, bool Hovered);

    /// <summary>Where things were on screen in the frame a screenshot was taken.</summary>
    private sealed record State(string Path, Vector2 Screen, Rect TitleBar, Rect SearchText, Rect Results, Rect NoData,
                                bool NoDataShown, string NoDataText, List<Row> Rows, Rect MenuPanel, Rect MenuHeader, Rect MenuFirstItem);

    /// <summary>An object of a screen or panel by name; other screens use the same names.</summary>
    private static SceneObject Part(Scene scene, string owner, string name) =>
        scene.Find(owner)?.Find(name) ?? throw new InvalidOperationException($"No object '{name}' in '{owner}'.");

    private static Rect RectOf(Scene scene, string owner, string name) => Part(scene, owner, name).Transform.WorldRect;

    private static State Record(AppWindow w, string path)
    {
        var scene = w.Scene;
        var hovered = EventSystem.Of(scene)?.Hovered;
        var rows = Part(scene, "MainView", "Results").Find("Content")!.Children.Where(c => c.ActiveSelf)
            .Select(c => c.GetComponent<SearchResultButton>()!)
            .Select(r => new Row(r.number!.Text, r.title!.Text, r.Transform.WorldRect, r.number.Transform.WorldRect, r.title.Transform.WorldRect,
                r.title.LineCount, r.title.EffectiveFont!.LineHeight * r.title.FontSize * r.title.Transform.WorldScale.Y,
                hovered != null && (hovered == r.SceneObject || hovered.GetComponentInParent<SearchResultButton>() == r)))
            .ToList();
        var noData = Part(scene, "MainView", "NoData");
        return new State(path, scene.ScreenSize, RectOf(scene, "MainView", "TitleBar"), RectOf(scene, "MainView", "TextArea"), RectOf(scene, "MainView", "Results"),
            noData.Transform.WorldRect, noData.ActiveInHierarchy, noData.GetComponent<TextLabel>()!.Text, rows,
            RectOf(scene, "MenuCanvas", "MenuPanel"), RectOf(scene, "MenuPanel", "Header"), Part(scene, "SpecialitiesItem", "Label").Transform.WorldRect);
    }

    private static IEnumerable<object?> Script(AppWindow w, Dictionary<string, State> states)
    {
        IEnumerable<object?> Shoot(string name)
        {
            states[name] = Record(w, w.Capture(name));
            yield return null; // the frame that saves it
        }

        foreach (var s in w.Until(() => AppViewHelper.Instance?.MainView is { } m && m.SceneObject.ActiveSelf
                                         && !m.GetComponent<PopupWindow>()!.IsAnimating)) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        var scene = w.Scene;
        var size = scene.ScreenSize;
        var box = RectOf(scene, "MainView", "SearchBox").Center;

        // "warunki" is in no shipped title (they say "warunków"): the list says so.
        w.Input.PointerDown(box);
        w.Input.PointerUp(box);
        foreach (var s in w.Type("warunki", enter: true)) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        foreach (var s in Shoot("main-no-results")) yield return s;

        // One letter less finds them.
        w.Input.PointerDown(box);
        w.Input.PointerUp(box);
        w.Input.Enqueue(i => i.SetKeyDown(Key.Backspace));
        foreach (var s in w.Press(Key.Enter)) yield return s;
        foreach (var s in w.Wait(0.5)) yield return s;
        foreach (var s in Shoot("main-results")) yield return s;

        // The side menu dragged open from the left edge: half way, then fully.
        var from = new Vector2(8, size.Y * 0.5f);
        var to = new Vector2(size.X * 0.9f, size.Y * 0.5f);
        w.Input.PointerDown(from);
        for (int i = 1; i <= 6; i++) w.Input.PointerMove(Vector2.Lerp(from, to, i / 12f));
        foreach (var s in w.Played()) yield return s;
        foreach (var s in Shoot("menu-sliding-in")) yield return s;
        for (int i = 7; i <= 12; i++) w.Input.PointerMove(Vector2.Lerp(from, to, i / 12f));
        w.Input.PointerUp(to);
        foreach (var s in w.Played()) yield return s;
        foreach (var s in w.Wait(1)) yield return s;
        foreach (var s in Shoot("menu-open")) yield return s;

        // A swipe to the left closes it: the menu slides out while the finger is still down.
        var swipeEnd = new Vector2(size.X * 0.2f, size.Y * 0.5f);
        w.Input.PointerDown(to);
        for (int i = 1; i <= 8; i++) w.Input.PointerMove(Vector2.Lerp(to, swipeEnd, i / 8f));
        foreach (var s in w.Played()) yield return s;
        foreach (var s in Shoot("menu-sliding-out")) yield return s;
        w.Input.PointerUp(swipeEnd);
        foreach (var s in w.Wait(1.5)) yield return s;

        // The wheel scrolls the results a few rows down.
        var list = RectOf(scene, "MainView", "Results").Center;
        w.Input.Wheel(list, -4, control: false);
        foreach (var s in w.Played()) yield return s;
        foreach (var s in w.Wait(0.5)) yield return s;
        foreach (var s in Shoot("scrolled")) yield return s;
    }

    [SkippableFact]
    public void Search_side_menu_and_scrolling_show_text_and_controls_where_they_belong()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var states = new Dictionary<string, State>();
        var app = new AppWindow();
        app.RunToEnd(w => Script(w, states), states.Keys);
        var problems = new List<string>();
        CheckNoResults(states["main-no-results"], problems);
        CheckResults(states["main-results"], problems);
        CheckMenuSlidingIn(states["menu-sliding-in"], problems);
        CheckMenuOpen(states["menu-open"], problems);
        CheckMenuSlidingOut(states["menu-sliding-out"], problems);
        CheckScrolled(states["scrolled"], states["main-results"], problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static void Expect(List<string> problems, State state, bool ok, string what)
    {
        if (!ok) problems.Add($"{Path.GetFileName(state.Path)}: {what}");
    }

    private static void CheckTitleBar(Screenshot shot, State state, List<string> problems)
    {
        var bar = state.TitleBar;
        Expect(problems, state, bar.YMax >= state.Screen.Y - 1, $"the title bar {bar} is not at the top of the screen");
        // The right half of the bar is plain primary blue; the title's white letters sit in the left half.
        var plain = new Rect(bar.XMax - bar.Width * 0.3f, bar.YMin + 4, bar.Width * 0.3f - 4, bar.Height - 8);
        Expect(problems, state, shot.Share(plain, Palette.Light.Primary) > 0.98, "the title bar is not primary blue");
        var title = new Rect(bar.XMin + bar.Width * 0.2f, bar.YMin, bar.Width * 0.5f, bar.Height);
        Expect(problems, state, shot.Share(title, Color.White) > 0.03, "the title bar shows no white title");
    }

    private static void CheckNoResults(State state, List<string> problems)
    {
        var shot = Screenshot.Load(state.Path);
        CheckTitleBar(shot, state, problems);
        Expect(problems, state, state.Rows.Count == 0, $"{state.Rows.Count} rows for a key that matches nothing");
        Expect(problems, state, state.NoDataShown && state.NoDataText == MainView.NoResultsText, "the no-results text is not shown");
        var ink = shot.InkRect(state.NoData);
        Expect(problems, state, ink != null, "no text pixels where the no-results text is");
        // The typed key shows in the search box.
        Expect(problems, state, shot.InkRect(state.SearchText) != null, "no text pixels in the search box");
    }

    private static void CheckRows(Screenshot shot, State state, List<string> problems, int minimum)
    {
        var visible = state.Rows.Where(r => r.Card.YMin >= state.Results.YMin && r.Card.YMax <= state.Results.YMax).ToList();
        Expect(problems, state, visible.Count >= minimum, $"only {visible.Count} rows fully in view");
        foreach (var row in visible.Take(minimum))
        {
            string name = $"row {row.Number}";
            // The card's right edge strip, beside the text: white, or the hover colour under the pointer.
            var strip = new Rect(row.Card.XMax - 12, row.Card.YMin + 14, 6, row.Card.Height - 28);
            var card = row.Hovered ? Palette.Light.PrimaryLight : Color.White;
            Expect(problems, state, shot.Share(strip, card, tolerance: 6) > 0.95, $"{name}: the card is not {(row.Hovered ? "the hover colour" : "white")}");
            var number = shot.InkRect(row.NumberRect);
            Expect(problems, state, number != null, $"{name}: no pixels of the number label");
            var title = shot.InkRect(row.TitleRect);
            Expect(problems, state, title != null, $"{name}: no dark pixels in the title");
            if (title is { } t)
            {
                Expect(problems, state, t.Width > row.TitleRect.Width * 0.5f, $"{name}: the title's ink is only {t.Width} px wide");
                // Nothing of the title is cut off by the card: its ink ends inside the card with room to spare.
                Expect(problems, state, t.YMin > row.Card.YMin + 2 && t.YMax < row.Card.YMax - 2,
                    $"{name}: the title's ink {t} reaches the card's edge {row.Card}");
                // Every line the label lays out is drawn: the ink spans them all.
                Expect(problems, state, t.Height > (row.Lines - 1) * row.LinePixels,
                    $"{name}: {row.Lines} lines laid out but the ink is only {t.Height} px high");
            }
            if (number is { } n && title is { } tt)
                Expect(problems, state, n.XMax < tt.XMin, $"{name}: the number label {n} runs into the title {tt}");
        }
    }

    private static void CheckResults(State state, List<string> problems)
    {
        var shot = Screenshot.Load(state.Path);
        CheckTitleBar(shot, state, problems);
        Expect(problems, state, !state.NoDataShown, "the no-results text is still shown");
        Expect(problems, state, state.Rows.Count == 15, $"{state.Rows.Count} rows instead of the first page of 15");
        Expect(problems, state, state.Rows.FirstOrDefault()?.Number == "20.", $"the first row is {state.Rows.FirstOrDefault()?.Number}, not 20.");
        CheckRows(shot, state, problems, minimum: 4);
        // The long titles use all three lines (the last ends in an ellipsis).
        Expect(problems, state, state.Rows[0].Lines == 3, $"the first title shows {state.Rows[0].Lines} lines, not 3");
    }

    private static void CheckMenuSlidingIn(State state, List<string> problems)
    {
        var shot = Screenshot.Load(state.Path);
        var panel = state.MenuPanel;
        Expect(problems, state, panel.XMin < -10 && panel.XMax > 40, $"the menu {panel} is not part way in");
        var visibleHeader = state.MenuHeader.Intersect(new Rect(0, 0, state.Screen.X, state.Screen.Y));
        Expect(problems, state, shot.Share(Shrink(visibleHeader, 6), Palette.Light.Primary) > 0.6, "the visible part of the menu header is not primary blue");
    }

    private static void CheckMenuOpen(State state, List<string> problems)
    {
        var shot = Screenshot.Load(state.Path);
        var panel = state.MenuPanel;
        Expect(problems, state, Math.Abs(panel.XMin) < 1, $"the open menu {panel} does not start at the left edge");
        var header = state.MenuHeader;
        var plainHeader = new Rect(header.XMin + 4, header.YMax - 60, header.Width * 0.4f, 40);
        Expect(problems, state, shot.Share(plainHeader, Palette.Light.Primary) > 0.98, "the menu header is not primary blue");
        Expect(problems, state, shot.Share(Shrink(header, 20), Color.White) > 0.03, "the menu header shows no white name");
        var item = state.MenuFirstItem;
        Expect(problems, state, shot.InkRect(item) is { } ink && ink.Width > 60, "the first menu item shows no text");
        // Beside the panel the backdrop darkens the main screen.
        var beside = new Vector2((panel.XMax + state.Screen.X) / 2, state.Screen.Y * 0.5f);
        var seen = shot.At(beside);
        Expect(problems, state, seen.R + seen.G + seen.B < 3 * 40, $"the screen beside the menu is not darkened: {Screenshot.Describe(seen)}");
    }

    private static void CheckMenuSlidingOut(State state, List<string> problems)
    {
        var panel = state.MenuPanel;
        Expect(problems, state, panel.XMin < -5 && panel.XMax > 5, $"the menu {panel} is not part way out");
    }

    private static void CheckScrolled(State state, State before, List<string> problems)
    {
        var shot = Screenshot.Load(state.Path);
        CheckTitleBar(shot, state, problems);
        var firstInView = state.Rows.FirstOrDefault(r => r.Card.YMax <= state.Results.YMax);
        Expect(problems, state, firstInView != null && firstInView.Number != before.Rows[0].Number,
            $"the list did not scroll: the first row in view is {firstInView?.Number}");
        CheckRows(shot, state, problems, minimum: 4);
        // Rows scrolled out of the list are clipped at its top edge: the search area above stays clean.
        var above = new Rect(state.Results.XMin + 40, state.Results.YMax + 1, state.Results.Width - 80, 9);
        Expect(problems, state, shot.Share(above, Palette.Light.Primary) > 0.98, "rows show above the list, over the search area");
    }

    private static Rect Shrink(Rect r, float by) => new(r.X + by, r.Y + by, MathF.Max(0, r.Width - 2 * by), MathF.Max(0, r.Height - 2 * by));
}
