using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Engine.Raylib.Tests;
using BuildingActs.Scenes;

namespace BuildingActs.Window.Tests;

/// <summary>
/// Tab through the main screen in the real window: the focus ring on a mode toggle ("focus-walk.png"),
/// then on the first result row ("focus-row.png"), and gone after a click ("focus-after-click.png");
/// the ring's colour is checked on its four sides where the focused control is.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FocusWalkWindowTests(VirtualDisplay display)
{
    private sealed record Shot(string Path, string? Focused, Rect Ring, float Width);

    private static IEnumerable<object?> Script(AppWindow w, Dictionary<string, Shot> shots, SceneObject?[] ringOn)
    {
        var events = () => EventSystem.Of(w.Scene)!;
        IEnumerable<object?> Shoot(string name, SceneObject target)
        {
            var ring = events().FocusRing.Around(target, out float width, out _);
            shots[name] = new Shot(w.Capture(name), events().FocusRing.Target?.Name, ring, width);
            yield return null;
        }
        IEnumerable<object?> Tabs(int count)
        {
            for (int i = 0; i < count; i++) foreach (var s in w.Press(Key.Tab)) yield return s;
            foreach (var s in w.Wait(0.5)) yield return s;
        }

        foreach (var s in w.MainScreenShown()) yield return s;
        // The box has the keyboard from the start; Enter ends the edit and lets it go.
        foreach (var s in w.Type("warunków", enter: true)) yield return s;
        foreach (var s in w.Wait(0.5)) yield return s;

        // From nobody: the box, its magnifier, then the first mode toggle.
        foreach (var s in Tabs(3)) yield return s;
        var toggle = w.Scene.Find("TitleToggle")!;
        foreach (var s in Shoot("focus-walk", toggle)) yield return s;

        // On through the other toggle, "W treści" and the menu to the first row.
        foreach (var s in Tabs(4)) yield return s;
        var row = w.Scene.Find("Results")!.Find("Content")!.Children.First(c => c.ActiveSelf);
        ringOn[0] = events().FocusRing.Target;
        foreach (var s in Shoot("focus-row", row)) yield return s;

        // A click on the title text hides the ring.
        foreach (var s in w.Tap(w.Scene.Find("MainView")!.Find("Title")!.Transform.WorldRect.Center)) yield return s;
        foreach (var s in w.Wait(0.3)) yield return s;
        foreach (var s in Shoot("focus-after-click", row)) yield return s;
    }

    /// <summary>A band across the middle of each side of the ring, its line with a pixel to spare either side, and whether the band runs across it (a side line) or along.</summary>
    private static IEnumerable<(string Side, Rect Band, bool Vertical)> Sides(Shot shot)
    {
        var r = shot.Ring;
        float w = shot.Width + 2;
        yield return ("left", new Rect(r.XMin - 1, r.Center.Y - r.Height * 0.2f, w, r.Height * 0.4f), true);
        yield return ("right", new Rect(r.XMax - w + 1, r.Center.Y - r.Height * 0.2f, w, r.Height * 0.4f), true);
        yield return ("top", new Rect(r.Center.X - r.Width * 0.2f, r.YMax - w + 1, r.Width * 0.4f, w), false);
        yield return ("bottom", new Rect(r.Center.X - r.Width * 0.2f, r.YMin - 1, r.Width * 0.4f, w), false);
    }

    /// <summary>The share of the band's cross-sections (rows of a side line, columns of a top or bottom one) that show the colour somewhere.</summary>
    private static double Covered(Screenshot shot, Rect band, bool vertical)
    {
        int along = (int)(vertical ? band.Height : band.Width), across = (int)MathF.Ceiling(vertical ? band.Width : band.Height);
        int hits = 0;
        for (int i = 0; i < along; i++)
        {
            bool seen = false;
            for (int j = 0; j <= across && !seen; j++)
            {
                int x = (int)(vertical ? band.X + j : band.X + i), y = (int)(vertical ? band.Y + i : band.Y + j);
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height) seen = Screenshot.Near(shot.At(x, y), Palette.Light.Focus, 40);
            }
            if (seen) hits++;
        }
        return along == 0 ? 0 : hits / (double)along;
    }

    [SkippableFact]
    public void Tab_moves_a_ring_in_the_focus_colour_from_control_to_control_and_a_click_hides_it()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var shots = new Dictionary<string, Shot>();
        var ringOn = new SceneObject?[1];
        var app = new AppWindow();
        app.RunToEnd(w => Script(w, shots, ringOn), shots.Keys);

        var problems = new List<string>();
        Assert.Equal("TitleToggle", shots["focus-walk"].Focused);
        Assert.NotNull(ringOn[0]);
        Assert.Equal(ringOn[0]!.Name, shots["focus-row"].Focused);
        foreach (var name in new[] { "focus-walk", "focus-row" })
        {
            var shot = Screenshot.Load(shots[name].Path);
            foreach (var (side, band, vertical) in Sides(shots[name]))
            {
                double share = Covered(shot, band, vertical);
                if (share < 0.9) problems.Add($"{name}.png: the ring's {side} side shows the focus colour along {share:P0} of {band}");
            }
        }
        Assert.Null(shots["focus-after-click"].Focused);
        var after = Screenshot.Load(shots["focus-after-click"].Path);
        foreach (var (side, band, vertical) in Sides(shots["focus-after-click"]))
        {
            double share = Covered(after, band, vertical);
            if (share > 0.05) problems.Add($"focus-after-click.png: the ring's {side} side still shows the focus colour ({share:P0})");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
