using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Engine.Raylib.Tests;
using BuildingActs.Scenes;

namespace BuildingActs.Window.Tests;

/// <summary>
/// The main screen's "Ulubione" in the real window, over a favourites file of three acts: the
/// favourites screen is saved as "favourites.png" and its pixels are checked where the title bar and
/// each row's card, number label and title must show; back returns to the main screen. Emptied,
/// the file gives "favourites-empty.png" with the no-data text.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FavouritesWindowTests(VirtualDisplay display)
{
    // Out of number order, to show that the rows keep the file's.
    private static readonly (string Name, string Path)[] Stored =
    [
        ("12a. Ustawa z dnia 13 lutego 2020 r. o zmianie ustawy – Prawo budowlane oraz niektórych innych ustaw", "dokumenty/12a.pdf"),
        ("1. Ustawa z dnia 27 marca 2003 r. o planowaniu i zagospodarowaniu przestrzennym", "dokumenty/1.pdf"),
        ("5. Ustawa z dnia 23 lipca 2003 r. o ochronie zabytków i opiece nad zabytkami", "dokumenty/5.pdf"),
    ];

    private sealed record Row(string Number, string Title, Rect Card, Rect NumberRect, Rect TitleRect);

    private sealed record State(string Path, Rect TitleBar, Rect List, Rect NoData, bool NoDataShown, string NoDataText, List<Row> Rows);

    private static FavouriteView Screen => AppViewHelper.Instance!.FavouriteView!;

    private static State Record(string path)
    {
        var list = Screen.SceneObject.Find("List")!;
        var rows = list.Find("Content")!.Children.Where(c => c.ActiveSelf)
            .Select(c => c.GetComponent<FavouriteButton>()!)
            .Select(r => new Row(r.number!.Text, r.title!.Text, r.Transform.WorldRect, r.number.Transform.WorldRect, r.title.Transform.WorldRect))
            .ToList();
        var noData = Screen.SceneObject.Find("NoData")!;
        return new State(path, Screen.SceneObject.Find("TitleBar")!.Transform.WorldRect, list.Transform.WorldRect,
            noData.Transform.WorldRect, noData.ActiveInHierarchy, noData.GetComponent<TextLabel>()!.Text, rows);
    }

    private static IEnumerable<object?> Script(AppWindow w, Dictionary<string, State> states, List<string> reached)
    {
        var main = () => AppViewHelper.Instance?.MainView;
        foreach (var s in w.Until(() => main() is { } m && m.SceneObject.ActiveSelf && !m.GetComponent<PopupWindow>()!.IsAnimating)) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;

        IEnumerable<object?> OpenAndShoot(string name)
        {
            foreach (var s in w.Tap(w.Scene.Find("FavouritesButton")!.Transform.WorldRect.Center)) yield return s;
            foreach (var s in w.Until(() => Screen.SceneObject.ActiveSelf && !Screen.GetComponent<PopupWindow>()!.IsAnimating && !Screen.IsReading)) yield return s;
            foreach (var s in w.Wait(0.9)) yield return s;
            states[name] = Record(w.Capture(name));
            yield return null; // the frame that saves it

            foreach (var s in w.Tap(Screen.SceneObject.Find("BackButton")!.Transform.WorldRect.Center)) yield return s;
            foreach (var s in w.Wait(0.9)) yield return s;
            if (main()!.SceneObject.ActiveSelf && !Screen.SceneObject.ActiveSelf) reached.Add($"back from {name}");
        }

        foreach (var s in OpenAndShoot("favourites")) yield return s;
        // Emptied, by hand or by another window, before the screen opens again.
        Favourites.Remove(Stored[0].Name, Stored[0].Path);
        Favourites.Remove(Stored[1].Name, Stored[1].Path);
        Favourites.Remove(Stored[2].Name, Stored[2].Path);
        foreach (var s in OpenAndShoot("favourites-empty")) yield return s;
    }

    [SkippableFact]
    public void The_favourites_screen_shows_the_stored_acts_as_row_cards_in_file_order()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        if (File.Exists(Favourites.filePath)) File.Delete(Favourites.filePath);
        foreach (var (name, path) in Stored) Favourites.Add(name, path);
        try
        {
            var states = new Dictionary<string, State>();
            var reached = new List<string>();
            var app = new AppWindow();
            app.RunToEnd(w => Script(w, states, reached), states.Keys);
            Assert.Equal(["back from favourites", "back from favourites-empty"], reached);

            var state = states["favourites"];
            Assert.Equal(["12a.", "1.", "5."], state.Rows.Select(r => r.Number));
            Assert.Equal("Ustawa z dnia 13 lutego 2020 r. o zmianie ustawy – Prawo budowlane oraz niektórych innych ustaw", state.Rows[0].Title);
            Assert.False(state.NoDataShown);

            var shot = Screenshot.Load(state.Path);
            var problems = new List<string>();
            var bar = state.TitleBar;
            var plain = new Rect(bar.XMax - bar.Width * 0.3f, bar.YMin + 4, bar.Width * 0.3f - 4, bar.Height - 8);
            if (shot.Share(plain, Palette.Light.Primary) < 0.98) problems.Add("the title bar is not primary blue");
            var title = new Rect(bar.XMin + bar.Width * 0.15f, bar.YMin, bar.Width * 0.4f, bar.Height);
            if (shot.Share(title, Color.White) < 0.03) problems.Add("the title bar shows no white title");
            var backIcon = new Rect(bar.XMin, bar.YMin, bar.Width * 0.12f, bar.Height);
            // The icon's edges are smoothed: a pixel counts when the stroke covers most of it.
            if (shot.Share(backIcon, Color.White, tolerance: 100) < 0.02) problems.Add("the title bar shows no back control");

            foreach (var row in state.Rows)
            {
                string name = $"row {row.Number}";
                if (!(row.Card.YMin >= state.List.YMin && row.Card.YMax <= state.List.YMax)) problems.Add($"{name}: not fully in view");
                // The card's right edge strip, beside the text, is white.
                var strip = new Rect(row.Card.XMax - 12, row.Card.YMin + 14, 6, row.Card.Height - 28);
                if (shot.Share(strip, Color.White, tolerance: 6) < 0.95) problems.Add($"{name}: the card is not white");
                // The number's letters, where they are, are in the primary colour.
                if (shot.InkRect(row.NumberRect) is not { } number) problems.Add($"{name}: no pixels of the number label");
                else if (shot.Share(number, Palette.Light.Primary, 30) < 0.15) problems.Add($"{name}: the number label is not in the primary colour");
                var ink = shot.InkRect(row.TitleRect);
                if (ink is not { } t) problems.Add($"{name}: no dark pixels in the title");
                else if (t.YMin <= row.Card.YMin + 2 || t.YMax >= row.Card.YMax - 2) problems.Add($"{name}: the title's ink {t} reaches the card's edge {row.Card}");
            }
            // Rows stack downwards in file order without overlapping.
            for (int i = 1; i < state.Rows.Count; i++)
                if (state.Rows[i].Card.YMax > state.Rows[i - 1].Card.YMin) problems.Add($"row {state.Rows[i].Number} overlaps the row above");

            var empty = states["favourites-empty"];
            Assert.Empty(empty.Rows);
            Assert.True(empty.NoDataShown);
            Assert.Equal(FavouriteView.NoFavouritesText, empty.NoDataText);
            if (Screenshot.Load(empty.Path).InkRect(empty.NoData) is not { Width: > 200 }) problems.Add("favourites-empty.png: the no-data text does not show");
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally
        {
            if (File.Exists(Favourites.filePath)) File.Delete(Favourites.filePath);
        }
    }
}
