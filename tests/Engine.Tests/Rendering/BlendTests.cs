using BuildingActs.Engine;
using Engine.Tests.Ui;

namespace Engine.Tests.Rendering;

/// <summary>Blend scopes in the draw list: paired, never nested, never carried from one object to the next.</summary>
public class BlendTests
{
    /// <summary>Fills its rectangle in a blend, and can forget to end it.</summary>
    private sealed class BlendedFill : Graphic
    {
        public Blend Blend = Blend.Multiply;
        public bool LeavesOpen;

        protected internal override void Draw(DrawList list, Rect rect, float groupAlpha)
        {
            if (LeavesOpen) { list.BeginBlend(Blend); list.FillRect(rect, Color); return; }
            using (list.Blended(Blend)) list.FillRect(rect, Color);
        }
    }

    private static string Kinds(DrawList list) =>
        string.Join(" ", list.Commands.ToArray().Select(c => c.Kind == DrawKind.BeginBlend ? $"{c.Kind}({c.Blend})" : c.Kind.ToString()));

    [Fact]
    public void A_blend_scope_brackets_its_commands_and_blends_neither_nest_nor_end_unopened()
    {
        var list = new DrawList();
        list.FillRect(new Rect(0, 0, 10, 10), Color.White);
        using (list.Blended(Blend.Multiply))
        {
            list.FillRect(new Rect(0, 0, 5, 5), Color.Black);
            Assert.Throws<InvalidOperationException>(() => list.BeginBlend(Blend.Screen));
        }
        Assert.Equal("Rect BeginBlend(Multiply) Rect EndBlend", Kinds(list));
        Assert.Throws<InvalidOperationException>(list.EndBlend);

        // A frame cleared with a blend open starts with none.
        list.BeginBlend(Blend.Screen);
        list.Clear();
        list.BeginBlend(Blend.Screen);
        list.EndBlend();
        Assert.Equal("BeginBlend(Screen) EndBlend", Kinds(list));
    }

    [Fact]
    public void A_blend_a_graphic_leaves_open_ends_before_the_next_object_draws()
    {
        var ui = new UiScene(400, 400);
        ui.Build(() =>
        {
            ui.Box("band", ui.Canvas, 0, 0, 100, 100).AddComponent<BlendedFill>().LeavesOpen = true;
            UiScene.Paint(ui.Box("after", ui.Canvas, 0, 200, 100, 100), Color.Black);
        });

        Assert.Equal("BeginBlend(Multiply) Rect EndBlend Rect", Kinds(ui.DrawList));
        Assert.Empty(ui.Host.Exceptions);
    }

    [Fact]
    public void A_frame_that_only_changes_a_blend_is_not_taken_for_the_one_before()
    {
        var ui = new UiScene(400, 400);
        BlendedFill fill = null!;
        ui.Build(() => fill = ui.Box("band", ui.Canvas, 0, 0, 100, 100).AddComponent<BlendedFill>());
        for (int i = 0; i < 10 && !ui.Scene.IsAtRest; i++) ui.Host.Frame();
        Assert.True(ui.Scene.IsAtRest);

        // Changed behind the scene's back: only comparing the frames drawn can tell.
        fill.Blend = Blend.Screen;
        ui.Host.Frame();

        Assert.False(ui.Scene.IsAtRest);
    }
}
