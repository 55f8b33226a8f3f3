using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Engine.Raylib.Tests;
using BuildingActs.Scenes;

namespace BuildingActs.Window.Tests;

/// <summary>
/// Browsing in the real window on the shipped library: the main screen's "Specjalności", a category
/// expanded, one of its subcategories' acts, an act opened and back to the list. Each state is saved
/// as a PNG under the test output's "screenshots" folder and its pixels are checked where the rows show.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BrowseWindowTests(VirtualDisplay display)
{
    private const string Category = "architektoniczna";
    private const string Subcategory = "Ustawy";

    private sealed record MenuRow(string Name, bool IsCategory, Rect Card, Rect NameRect, Rect? Picture, Rect? Marker);

    private sealed record ActRow(string Number, string Title, Rect Card, Rect NumberRect, Rect TitleRect);

    private sealed record State(string Path, Rect TitleBar, Rect List, List<MenuRow> MenuRows, List<ActRow> ActRows);

    private static SpecialitiesMenuView Menu => AppViewHelper.Instance!.SpecialitiesMenuView!;
    private static ActsView Acts => AppViewHelper.Instance!.ActsView!;

    private static IEnumerable<SceneObject> Active(View screen) =>
        screen.SceneObject.Find("Content")!.Children.Where(c => c.ActiveSelf);

    private static State Record(View screen, string path)
    {
        var menuRows = screen is SpecialitiesMenuView
            ? Active(screen).Select(c => c.GetComponent<SpecialityButton>() is { } s
                ? new MenuRow(s.nameText!.Text, true, s.button!.Transform.WorldRect, s.nameText.Transform.WorldRect,
                    s.imageObject!.ActiveSelf ? s.image!.Transform.WorldRect : null, s.SceneObject.Find("Marker")!.Transform.WorldRect)
                : c.GetComponent<SubcategoryButton>() is { } sub
                    ? new MenuRow(sub.id, false, sub.button!.Transform.WorldRect, sub.subcategoryName!.Transform.WorldRect, null, null)
                    : throw new InvalidOperationException($"{c} is no menu row.")).ToList()
            : [];
        var actRows = screen is ActsView
            ? Active(screen).Select(c => c.GetComponent<ActButton>()!)
                .Select(a => new ActRow(a.number!.Text, a.title!.Text, a.Transform.WorldRect, a.number.Transform.WorldRect, a.title.Transform.WorldRect)).ToList()
            : [];
        return new State(path, screen.SceneObject.Find("TitleBar")!.Transform.WorldRect, screen.SceneObject.Find("List")!.Transform.WorldRect, menuRows, actRows);
    }

    private static IEnumerable<object?> Script(AppWindow w, Dictionary<string, State> states)
    {
        IEnumerable<object?> Tap(Vector2 at)
        {
            w.Input.PointerDown(at);
            w.Input.PointerUp(at);
            return w.Played();
        }
        IEnumerable<object?> Shoot(View screen, string name)
        {
            states[name] = Record(screen, w.Capture(name));
            yield return null; // the frame that saves it
        }
        bool InFront(View screen) => screen.SceneObject.ActiveSelf && !screen.GetComponent<PopupWindow>()!.IsAnimating;

        var main = () => AppViewHelper.Instance?.MainView;
        foreach (var s in w.Until(() => main() is { } m && InFront(m))) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        var scene = w.Scene;

        foreach (var s in Tap(scene.Find("SpecialitiesButton")!.Transform.WorldRect.Center)) yield return s;
        foreach (var s in w.Until(() => InFront(Menu))) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        var category = Active(Menu).Select(c => c.GetComponent<SpecialityButton>()).FirstOrDefault(r => r?.id == Category);
        if (category == null) yield break; // the checks say what is missing
        foreach (var s in Tap(category.Transform.WorldRect.Center)) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        foreach (var s in Shoot(Menu, "specialities-expanded")) yield return s;

        var subcategory = Active(Menu).Select(c => c.GetComponent<SubcategoryButton>()).FirstOrDefault(r => r?.id == Subcategory);
        if (subcategory == null) yield break;
        foreach (var s in Tap(subcategory.button!.Transform.WorldRect.Center)) yield return s;
        foreach (var s in w.Until(() => InFront(Acts) && !Menu.SceneObject.ActiveSelf)) yield return s;
        foreach (var s in w.Wait(0.5)) yield return s;
        foreach (var s in Shoot(Acts, "acts-list")) yield return s;

        var act = Active(Acts).First();
        var reader = AppViewHelper.Instance!.PDFActView!;
        foreach (var s in Tap(act.Transform.WorldRect.Center)) yield return s;
        foreach (var s in w.Until(() => InFront(reader) && reader.documentViewer is { Document: not null, IsLoading: false })) yield return s;
        foreach (var s in w.Wait(1)) yield return s;

        foreach (var s in w.Press(Key.Escape)) yield return s;
        foreach (var s in w.Until(() => !reader.SceneObject.ActiveSelf)) yield return s;
        foreach (var s in w.Wait(0.9)) yield return s;
        foreach (var s in Shoot(Acts, "acts-back")) yield return s;

        foreach (var s in w.Press(Key.Escape)) yield return s;
        foreach (var s in w.Until(() => !Acts.SceneObject.ActiveSelf)) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        foreach (var s in Shoot(Menu, "specialities-back")) yield return s;
    }

    [SkippableFact]
    public void Specialities_a_subcategory_an_act_and_back_show_their_rows()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var states = new Dictionary<string, State>();
        var app = new AppWindow();
        app.RunToEnd(w => Script(w, states), states.Keys);
        Assert.Equal(["specialities-expanded", "acts-list", "acts-back", "specialities-back"], states.Keys);
        var problems = new List<string>();
        CheckMenu(states["specialities-expanded"], expanded: true, problems);
        CheckActs(states["acts-list"], problems);
        CheckActs(states["acts-back"], problems);
        var (before, after) = (states["acts-list"].ActRows, states["acts-back"].ActRows);
        Expect(problems, states["acts-back"], before.Select(r => r.Number).SequenceEqual(after.Select(r => r.Number)), "the list changed while the act was open");
        CheckMenu(states["specialities-back"], expanded: false, problems);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static void Expect(List<string> problems, State state, bool ok, string what)
    {
        if (!ok) problems.Add($"{Path.GetFileName(state.Path)}: {what}");
    }

    private static void CheckTitleBar(Screenshot shot, State state, List<string> problems)
    {
        var bar = state.TitleBar;
        var plain = new Rect(bar.XMax - bar.Width * 0.15f, bar.YMin + 4, bar.Width * 0.15f - 4, bar.Height - 8);
        Expect(problems, state, shot.Share(plain, Palette.Light.Primary) > 0.98, "the title bar is not primary blue");
        var back = new Rect(bar.XMin, bar.YMin, bar.Height, bar.Height);
        Expect(problems, state, shot.Share(back, Color.White) > 0.005, "the title bar shows no back arrow");
        var title = new Rect(bar.XMin + bar.Height, bar.YMin, bar.Width * 0.5f, bar.Height);
        Expect(problems, state, shot.Share(title, Color.White) > 0.01, "the title bar shows no white title");
    }

    private static bool InView(State state, Rect card) => card.YMin >= state.List.YMin && card.YMax <= state.List.YMax;

    private static void CheckMenu(State state, bool expanded, List<string> problems)
    {
        var shot = Screenshot.Load(state.Path);
        CheckTitleBar(shot, state, problems);
        var subcategories = state.MenuRows.Where(r => !r.IsCategory).ToList();
        Expect(problems, state, expanded ? subcategories.Count > 0 : subcategories.Count == 0, $"{subcategories.Count} subcategory rows");
        var categoryIndex = state.MenuRows.FindIndex(r => r.Name == Category);
        if (expanded)
            Expect(problems, state, categoryIndex >= 0 && state.MenuRows.Skip(categoryIndex + 1).TakeWhile(r => !r.IsCategory).Count() == subcategories.Count,
                "the subcategory rows are not directly below their category");
        var visible = state.MenuRows.Where(r => InView(state, r.Card)).ToList();
        Expect(problems, state, visible.Count >= 5, $"only {visible.Count} rows fully in view");
        var categoryCard = state.MenuRows.First(r => r.IsCategory).Card;
        foreach (var row in visible)
        {
            string name = $"row {row.Name}";
            var name_ = shot.InkRect(row.NameRect);
            Expect(problems, state, name_ is { Width: > 20 }, $"{name}: no dark pixels of its name");
            var strip = new Rect(row.Card.XMax - 12, row.Card.YMin + 14, 6, row.Card.Height - 28);
            Expect(problems, state, shot.Share(strip, Color.White, tolerance: 6) > 0.95 || shot.Share(strip, Palette.Light.PrimaryLight, tolerance: 6) > 0.95,
                $"{name}: the card is not white");
            if (row.IsCategory)
            {
                // The picture: mostly coloured, not the card's white.
                Expect(problems, state, row.Picture is { } p && shot.Share(Shrink(p, 8), Color.White, tolerance: 10) < 0.9, $"{name}: no picture");
                // The chevron's edges are smoothed: a pixel counts when the stroke covers most of it.
                Expect(problems, state, row.Marker is { } m && shot.Share(m, Palette.Light.Primary, tolerance: 100) > 0.05, $"{name}: no expand marker");
                if (row.Picture is { } pic && name_ is { } n) Expect(problems, state, pic.XMax < n.XMin, $"{name}: the picture runs into the name");
            }
            else
            {
                Expect(problems, state, row.Card.XMin > categoryCard.XMin + 30, $"{name}: the row {row.Card} is not set in under its category {categoryCard}");
            }
        }
    }

    private static void CheckActs(State state, List<string> problems)
    {
        var shot = Screenshot.Load(state.Path);
        CheckTitleBar(shot, state, problems);
        var visible = state.ActRows.Where(r => InView(state, r.Card)).ToList();
        Expect(problems, state, visible.Count >= 3, $"only {visible.Count} act rows fully in view");
        foreach (var row in visible)
        {
            string name = $"act {row.Number}";
            var number = shot.InkRect(row.NumberRect);
            Expect(problems, state, row.Number.Length == 0 || number != null, $"{name}: no pixels of the number label");
            var title = shot.InkRect(row.TitleRect);
            Expect(problems, state, title is { } t && t.Width > row.TitleRect.Width * 0.3f, $"{name}: the title shows no text");
            if (title is { } tt) Expect(problems, state, tt.YMin > row.Card.YMin + 2 && tt.YMax < row.Card.YMax - 2, $"{name}: the title's ink {tt} reaches the card's edge {row.Card}");
            if (number is { } n && title is { } t2) Expect(problems, state, n.XMax < t2.XMin, $"{name}: the number label runs into the title");
        }
    }

    private static Rect Shrink(Rect r, float by) => new(r.X + by, r.Y + by, MathF.Max(0, r.Width - 2 * by), MathF.Max(0, r.Height - 2 * by));
}
