using System.Numerics;
using BuildingActs.Engine;

namespace Engine.Tests.Ui;

/// <summary>The keyboard walk over the controls of the front-most focus scope, its keys and its ring.</summary>
public class FocusWalkTests
{
    private static readonly Color RingColour = new(1, 0.5f, 0);

    private static Button AddButton(UiScene ui, string name, SceneObject parent, float x, float y, float width = 200, float height = 100)
    {
        var o = ui.Box(name, parent, x, y, width, height);
        UiScene.Paint(o, Color.White);
        return o.AddComponent<Button>();
    }

    private static string? Focused(UiScene ui) => ui.Events.Selected?.Name;

    private static List<string?> Walk(UiScene ui, int presses, bool shift = false)
    {
        var names = new List<string?>();
        for (int i = 0; i < presses; i++)
        {
            ui.Key(Key.Tab, shift: shift);
            names.Add(Focused(ui));
        }
        return names;
    }

    /// <summary>One screen of controls: two on a line whose tops differ a little, one below, and ones Tab must pass over.</summary>
    private static (UiScene Ui, FocusScope Scope, Button Below) Screen()
    {
        var ui = new UiScene();
        FocusScope scope = null!;
        Button below = null!;
        ui.Build(() =>
        {
            var screen = ui.Fill("Screen", ui.Canvas);
            scope = screen.AddComponent<FocusScope>();
            AddButton(ui, "Right", screen, 600, 100);
            AddButton(ui, "Left", screen, 100, 120);          // lower by a little: the same line, read first
            below = AddButton(ui, "Below", screen, 100, 400);
            AddButton(ui, "OffScreen", screen, 100, 2500);
            AddButton(ui, "Inactive", screen, 400, 400).SceneObject.SetActive(false);
            AddButton(ui, "Disabled", screen, 700, 400).Interactable = false;
            var faded = ui.Box("Faded", screen, 0, 550, 1080, 100);
            faded.AddComponent<GroupAlpha>().Alpha = 0;
            AddButton(ui, "InFaded", faded, 100, 0);
            var locked = ui.Box("Locked", screen, 0, 700, 1080, 100);
            locked.AddComponent<GroupAlpha>().Interactable = false;
            AddButton(ui, "InLocked", locked, 100, 0);
            var clip = ui.Box("Clip", screen, 0, 900, 1080, 300);
            clip.AddComponent<ClipRect>();
            AddButton(ui, "Seen", clip, 100, 50);
            AddButton(ui, "ClippedAway", clip, 100, 400);
        });
        return (ui, scope, below);
    }

    [Fact]
    public void Tab_walks_the_seen_controls_top_to_bottom_and_left_to_right_and_round()
    {
        var (ui, _, _) = Screen();
        Assert.Equal(["Left", "Right", "Below", "Seen", "Left"], Walk(ui, 5));
        Assert.Equal(["Seen", "Below", "Right", "Left", "Seen"], Walk(ui, 5, shift: true));
        ui.Events.SetSelected(null);
        Assert.Equal(["Seen"], Walk(ui, 1, shift: true));   // from nobody, Shift+Tab starts at the last
    }

    [Fact]
    public void A_column_is_read_through_before_the_one_beside_it()
    {
        var ui = new UiScene();
        ui.Build(() =>
        {
            var screen = ui.Fill("Screen", ui.Canvas);
            screen.AddComponent<FocusScope>();
            var content = ui.Box("Content", screen, 300, 0, 780, 1920);   // made first, drawn first, but to the right
            var side = ui.Box("Side", screen, 0, 0, 300, 1920);
            for (int i = 0; i < 3; i++)
            {
                AddButton(ui, "Side" + i, side, 20, 100 + 200 * i);
                AddButton(ui, "Content" + i, content, 20, 100 + 200 * i);
            }
        });
        Assert.Equal(["Side0", "Side1", "Side2", "Content0", "Content1", "Content2"], Walk(ui, 6));
    }

    [Fact]
    public void The_scope_s_lead_comes_first_and_the_rest_follows_in_reading_order()
    {
        var (ui, scope, below) = Screen();
        scope.First(below);
        Assert.Equal(["Below", "Left", "Right", "Seen", "Below"], Walk(ui, 5));
    }

    [Fact]
    public void Tab_stays_in_the_front_most_scope_on_screen()
    {
        var ui = new UiScene();
        SceneObject second = null!, popup = null!;
        ui.Build(() =>
        {
            var first = ui.Fill("First", ui.Canvas);
            first.AddComponent<FocusScope>();
            AddButton(ui, "InFirst", first, 100, 100);
            second = ui.Fill("Second", ui.Canvas);   // drawn after the first: in front of it
            second.AddComponent<FocusScope>();
            AddButton(ui, "InSecond", second, 100, 300);
            var front = ui.AddCanvas("Front", 5);
            popup = ui.Box("Popup", front, 2000, 100, 600, 400);   // a popup slid out beyond the right edge
            popup.AddComponent<FocusScope>();
            AddButton(ui, "InPopup", popup, 50, 50);
        });
        Assert.Equal(["InSecond", "InSecond"], Walk(ui, 2));

        popup.Transform.AnchoredPosition = new Vector2(100, -100);   // slid in
        ui.Host.Frame();
        Assert.Equal(["InPopup", "InPopup"], Walk(ui, 2));

        popup.SetActive(false);
        second.SetActive(false);
        Assert.Equal(["InFirst"], Walk(ui, 1));
    }

    [Fact]
    public void A_bar_beside_the_screens_is_walked_after_the_screen_until_a_popup_covers_both()
    {
        var ui = new UiScene();
        SceneObject popup = null!;
        ui.Build(() =>
        {
            var screen = ui.Fill("Screen", ui.Canvas, left: 300);
            screen.AddComponent<FocusScope>();
            AddButton(ui, "InScreen", screen, 100, 100);
            var barCanvas = ui.AddCanvas("BarCanvas", 3);
            var bar = ui.Box("Bar", barCanvas, 0, 0, 300, 1920);
            bar.AddComponent<FocusScope>().Beside = true;
            AddButton(ui, "InBar0", bar, 20, 100);
            AddButton(ui, "InBar1", bar, 20, 300);
            var front = ui.AddCanvas("PopupCanvas", 5);
            popup = ui.Box("Popup", front, 200, 200, 600, 400);
            popup.AddComponent<FocusScope>();
            AddButton(ui, "InPopup", popup, 50, 50);
            popup.SetActive(false);
        });
        Assert.Equal(["InScreen", "InBar0", "InBar1", "InScreen"], Walk(ui, 4));
        ui.Key(Key.Down);   // a control in no list: Down is not the walk's, the focus stays
        Assert.Equal("InScreen", Focused(ui));

        popup.SetActive(true);
        ui.Host.Frame();
        Assert.Equal(["InPopup", "InPopup"], Walk(ui, 2));

        popup.SetActive(false);
        ui.Scene.Find("Screen")!.SetActive(false);
        Assert.Equal(["InBar0", "InBar1", "InBar0"], Walk(ui, 3));   // alone on screen, the bar is the front
    }

    [Fact]
    public void Enter_and_Space_click_a_focused_button_once_and_flip_a_focused_toggle_once()
    {
        var ui = new UiScene();
        int clicks = 0;
        Toggle toggle = null!;
        InputField field = null!;
        ui.Build(() =>
        {
            var screen = ui.Fill("Screen", ui.Canvas);
            screen.AddComponent<FocusScope>();
            AddButton(ui, "Button", screen, 100, 100).Clicked.AddListener(() => clicks++);
            var t = ui.Box("Toggle", screen, 100, 300, 200, 100);
            UiScene.Paint(t, Color.White);
            toggle = t.AddComponent<Toggle>();
            var f = ui.Box("Field", screen, 100, 500, 600, 100);
            UiScene.Paint(f, Color.White);
            field = f.AddComponent<InputField>();
        });
        ui.Key(Key.Enter);   // nobody has the keyboard: nothing is clicked
        Assert.Equal(0, clicks);

        ui.Key(Key.Tab);
        ui.Key(Key.Enter);
        ui.Key(Key.Space);
        Assert.Equal(2, clicks);

        ui.Key(Key.Tab);
        ui.Key(Key.Space);
        Assert.True(toggle.IsOn);
        ui.Key(Key.Enter);
        Assert.False(toggle.IsOn);

        // A field keeps Enter: it ends the edit, it is no click.
        ui.Key(Key.Tab);
        Assert.True(field.IsEditing);
        ui.Key(Key.Enter);
        Assert.False(field.IsEditing);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Arrows_move_along_a_list_scrolling_the_row_into_view_and_stop_at_its_ends()
    {
        var ui = new UiScene();
        var rows = new List<SceneObject>();
        ScrollView scroll = null!;
        ui.Build(() =>
        {
            var screen = ui.Fill("Screen", ui.Canvas);
            screen.AddComponent<FocusScope>();
            var viewport = ui.Box("Viewport", screen, 100, 100, 600, 500);
            viewport.AddComponent<ClipRect>();
            var content = ui.Box("Content", viewport, 0, 0, 600, 0);
            content.AddComponent<VerticalLayoutGroup>();
            content.AddComponent<SizeFitter>();
            for (int i = 0; i < 12; i++)
            {
                var row = ui.Scene.CreateObject("Row" + i, content);
                row.AddComponent<LayoutElement>().PreferredHeight = 100;
                UiScene.Paint(row, Color.White);
                row.AddComponent<Button>();
                rows.Add(row);
            }
            rows[3].GetComponent<Button>()!.Interactable = false;
            scroll = viewport.AddComponent<ScrollView>();
            scroll.Content = content.Transform;
        });
        ui.Key(Key.Tab);
        Assert.Equal("Row0", Focused(ui));
        ui.Key(Key.Up);
        Assert.Equal("Row0", Focused(ui));
        Assert.False(scroll.IsGliding);

        var walked = new List<string?>();
        for (int i = 0; i < 11; i++) { ui.Key(Key.Down); walked.Add(Focused(ui)); }
        // The row that cannot be used is passed over; at the end the focus stays.
        Assert.Equal(["Row1", "Row2", "Row4", "Row5", "Row6", "Row7", "Row8", "Row9", "Row10", "Row11", "Row11"], walked);
        ui.Host.RunUntil(() => !scroll.IsGliding, what: "the list's glide to land");
        var view = scroll.Viewport.WorldRect;
        var last = rows[11].Transform.WorldRect;
        Assert.True(last.YMin >= view.YMin - 0.5f && last.YMax <= view.YMax + 0.5f, $"{last} inside {view}");

        // Left and Right are not this list's keys.
        ui.Key(Key.Left);
        Assert.Equal("Row11", Focused(ui));
        for (int i = 0; i < 10; i++) ui.Key(Key.Up);
        Assert.Equal("Row0", Focused(ui));
        ui.Host.RunUntil(() => !scroll.IsGliding, what: "the list's glide to land");
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_ring_is_drawn_round_the_control_after_Tab_and_gone_after_a_press()
    {
        var (ui, _, _) = Screen();
        ui.Events.FocusRing.Color = RingColour;
        List<DrawCommand> Rings() => ui.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.RectOutline && c.Color == RingColour).ToList();

        ui.Key(Key.Tab);
        Assert.Equal("Left", Focused(ui));
        ui.Host.Frame();
        var ring = Assert.Single(Rings());
        var rect = ui.Scene.Find("Left")!.Transform.WorldRect;
        Assert.True(ring.Rect.XMin < rect.XMin && ring.Rect.XMax > rect.XMax && ring.Rect.YMin < rect.YMin && ring.Rect.YMax > rect.YMax);
        ui.Host.SettleAndCheckRest("a Tab");

        // A press on a button hides the ring (and the button does not keep the keyboard).
        ui.Tap(ui.Scene.Find("Right")!);
        Assert.Empty(Rings());
        Assert.Null(ui.Events.FocusRing.Target);

        // Shown again by the next Tab, hidden when code takes the keyboard away while the scene rests.
        ui.Key(Key.Tab);
        ui.Host.SettleAndCheckRest("a Tab");
        ui.Events.SetSelected(null);
        Assert.False(ui.Scene.IsAtRest);
        ui.Host.Frame();
        Assert.Empty(Rings());
    }
}
