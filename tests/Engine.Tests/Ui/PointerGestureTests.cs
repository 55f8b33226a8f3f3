using System.Numerics;
using BuildingActs.Engine;

namespace Engine.Tests.Ui;

/// <summary>What a press tells beyond where it is: double and triple clicks, Shift, the secondary
/// button, and the pointer shape the object under it asks for.</summary>
public class PointerGestureTests
{
    private sealed class PressRecorder : Component, IPointerDownHandler, IContextClickHandler, ICursorHandler
    {
        public readonly List<(int Count, bool Shift)> Presses = new();
        public readonly List<Vector2> ContextClicks = new();
        public void OnPointerDown(PointerEvent e) => Presses.Add((e.ClickCount, e.Shift));
        public void OnContextClick(PointerEvent e) => ContextClicks.Add(e.Position);
        public PointerCursor CursorAt(Vector2 position) => PointerCursor.IBeam;
    }

    private static (UiScene Ui, PressRecorder Recorder, SceneObject Box) Build()
    {
        var ui = new UiScene();
        PressRecorder recorder = null!;
        SceneObject box = null!;
        ui.Build(() =>
        {
            box = ui.Box("Text", ui.Canvas, 100, 100, 400, 200);
            UiScene.Paint(box, Color.White);
            recorder = box.AddComponent<PressRecorder>();
        });
        return (ui, recorder, box);
    }

    [Fact]
    public void Presses_close_in_time_and_place_count_up_to_three_then_start_again()
    {
        var (ui, recorder, box) = Build();
        var at = UiScene.Centre(box);
        for (int i = 0; i < 4; i++) ui.Host.Tap(at);
        ui.Host.RunFor(EventSystem.MultiClickTime + 0.1);
        ui.Host.Tap(at);
        var away = at + new Vector2(EventSystem.MultiClickDistance + 2, 0);
        ui.Host.Tap(away);
        ui.Host.PointerDown(away, shift: true);
        ui.Host.PointerUp(away);
        Assert.Equal([(1, false), (2, false), (3, false), (1, false), (1, false), (1, false), (2, true)], recorder.Presses);
    }

    [Fact]
    public void A_right_click_reaches_the_object_under_it_and_the_pointer_takes_the_shape_it_asks_for()
    {
        var (ui, recorder, box) = Build();
        var at = UiScene.Centre(box);
        ui.Host.PointerMove(at);
        Assert.Equal(PointerCursor.IBeam, ui.Host.Services.Cursor);
        ui.Host.RightClick(at);
        Assert.Equal([at], recorder.ContextClicks);
        Assert.Empty(recorder.Presses);

        ui.Host.PointerMove(new Vector2(5, 5));
        Assert.Equal(PointerCursor.Arrow, ui.Host.Services.Cursor);
        ui.Host.RightClick(new Vector2(5, 5));
        Assert.Single(recorder.ContextClicks);
    }

    [Fact]
    public void A_context_menu_runs_the_chosen_entry_and_closes_on_escape_or_a_press_outside()
    {
        var ui = new UiScene();
        ContextMenu menu = null!;
        ui.Build(() => menu = ui.Fill("Area", ui.Canvas).AddComponent<ContextMenu>());
        var chosen = new List<string>();
        menu.Open(new Vector2(300, 1500), [("Kopiuj", () => chosen.Add("a")), ("Kopiuj z oznaczeniem", () => chosen.Add("b"))]);
        ui.Host.Frame();
        Assert.Equal(["Kopiuj", "Kopiuj z oznaczeniem"], menu.Labels);
        Assert.Contains("Kopiujzoznaczeniem", ui.DrawnText());
        ui.Tap(menu.SceneObject.Find("Menu")!.Find("Entry1")!);
        Assert.Equal(["b"], chosen);
        Assert.False(menu.IsOpen);

        menu.Open(new Vector2(300, 1500), [("Kopiuj", () => chosen.Add("a"))]);
        ui.Host.PressBack();
        Assert.False(menu.IsOpen);
        // The full back key (the mouse's back button) closes it as well.
        menu.Open(new Vector2(300, 1500), [("Kopiuj", () => chosen.Add("a"))]);
        ui.Host.PressFullBack();
        Assert.False(menu.IsOpen);
        // Opened at the very corner, it moves in to stay on the screen.
        menu.Open(new Vector2(1079, 1), [("Kopiuj", () => chosen.Add("a"))]);
        ui.Host.Frame();
        var rect = menu.SceneObject.Find("Menu")!.Transform.WorldRect;
        Assert.True(rect.XMax <= 1080.5f && rect.Y >= -0.5f, $"{rect}");
        ui.Host.Tap(new Vector2(50, 50));
        Assert.False(menu.IsOpen);
        Assert.Equal(["b"], chosen);
    }
}
