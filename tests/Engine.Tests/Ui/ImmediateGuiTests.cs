using System.Numerics;
using BuildingActs.Engine;

namespace Engine.Tests.Ui;

public class ImmediateGuiTests
{
    /// <summary>A debug panel: one button at (20, 30) from the top-left, 200 x 60 pixels, and a label under it.</summary>
    private sealed class Panel : Component, IImmediateGui
    {
        public static readonly Rect ButtonRect = new(20, 30, 200, 60);
        public int Clicks;
        public int Passes;

        protected override void OnCreated() => ImmediateGuiSystem.For(Scene).Register(this);
        protected override void OnDestroyed() => ImmediateGuiSystem.For(Scene).Unregister(this);

        public void OnGui(ImmediateGui gui)
        {
            Passes++;
            if (gui.Button(ButtonRect, "Odśwież")) Clicks++;
            gui.Label(new Rect(20, 100, 400, 30), $"Kliknięcia: {Clicks}");
        }
    }

    private static (UiScene ui, Panel panel, List<string> canvasClicks) Build()
    {
        var ui = new UiScene(1080, 1920);
        Panel panel = null!;
        var clicks = new List<string>();
        ui.Build(() =>
        {
            // A canvas control right under the button: the overlay is in front of it.
            var under = ui.Box("under", ui.Canvas, 0, 0, 400, 200);
            UiScene.Paint(under, Color.Black);
            under.AddComponent<ClickRecorder>().Into = clicks;
            panel = ui.Scene.CreateObject("debug").AddComponent<Panel>();
        });
        return (ui, panel, clicks);
    }

    [Fact]
    public void A_button_given_from_the_top_left_is_clicked_by_a_tap_inside_it_and_drawn_over_the_canvases()
    {
        var (ui, panel, canvasClicks) = Build();
        var screenRect = new Rect(20, 1920 - 30 - 60, 200, 60);   // the same rectangle with y up

        var last = ui.DrawList.Commands[^1];
        var button = ui.DrawList.Commands.ToArray().Last(c => c.Kind == DrawKind.Rect);
        Assert.Equal(screenRect, button.Rect);
        Assert.True(button.Radius > 0);
        Assert.Equal(DrawKind.PopClip, last.Kind);   // the label, last of all
        Assert.Equal("OdświeżKliknięcia:0", ui.DrawnText());
        var glyphs = ui.DrawList.Glyphs;
        float textRight = glyphs[6].Baseline.X + Fonts.Regular.Advance('ż') * 18;
        Assert.InRange(glyphs[0].Baseline.X - screenRect.X - (screenRect.XMax - textRight), -1.5f, 1.5f);   // centred

        ui.Host.Tap(screenRect.Center);
        Assert.Equal(1, panel.Clicks);
        Assert.Empty(canvasClicks);
        ui.Host.Frame();
        Assert.EndsWith("Kliknięcia:1", ui.DrawnText());

        // Mirrored: the same x and y counted from the bottom is outside it, on the canvas control.
        ui.Host.Tap(new Vector2(120, 60));
        ui.Host.Tap(new Vector2(120, 1920 - 150));
        Assert.Equal(1, panel.Clicks);
        Assert.Equal(new[] { "under" }, canvasClicks);
    }

    [Fact]
    public void A_press_that_leaves_the_button_or_starts_outside_it_is_no_click_and_an_inactive_client_is_not_asked()
    {
        var (ui, panel, _) = Build();
        var inside = new Vector2(120, 1920 - 60);
        var outside = new Vector2(600, 1920 - 60);

        ui.Host.PointerDown(inside);
        ui.Host.PointerMove(outside);
        ui.Host.PointerUp(outside);
        ui.Host.PointerDown(outside);
        ui.Host.PointerMove(inside);
        ui.Host.PointerUp(inside);
        Assert.Equal(0, panel.Clicks);

        panel.SceneObject.SetActive(false);
        int passes = panel.Passes;
        ui.Host.Frame(3);
        Assert.Equal(passes, panel.Passes);
        Assert.DoesNotContain(ui.DrawList.Commands.ToArray(), c => c.Kind == DrawKind.Rect && c.Rect.Width == 200);
    }
}
