using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Tests.Screens;

namespace BuildingActs.Tests.Controls;

/// <summary>
/// A form in the headless host: an 800-high scrolling panel at the foot of a 1080 x 1920 screen, its
/// content twice as tall, a field 200 below the content's top (world height 600) and a marker at 1400.
/// </summary>
internal sealed class FormScene : IDisposable
{
    public const float FieldStart = 600, MarkerHeight = 1400;

    public readonly HeadlessHost Host = new();
    public InputFieldOutline Field = null!;
    public ScrollView Scroll = null!;
    public RectTransform Panel = null!;
    public RectTransform Content = null!;
    public Image Frame = null!;
    public TextLabel Message = null!;
    public int Clicks;

    public FormScene(bool openKeyboard = true, bool withMessage = true, bool tabOrder = false)
    {
        InputFieldOutline.ForgetFocusedObject();
        var scene = Host.Scene;
        scene.Load(() =>
        {
            scene.CreateObject("EventSystem").AddComponent<EventSystem>();
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<PointerHitTester>();
            var marker = Box(scene, "Marker", canvas, new Vector2(0, 0), new Vector2(540, MarkerHeight), new Vector2(10, 10));

            var panel = Box(scene, "Form", canvas, new Vector2(0, 0), new Vector2(540, 400), new Vector2(1080, 800));
            panel.SceneObject.AddComponent<Image>().Color = new Color(0.9f, 0.9f, 0.9f);
            var content = Box(scene, "Content", panel.SceneObject, new Vector2(0.5f, 1), new Vector2(0, -800), new Vector2(1080, 1600));
            Scroll = panel.SceneObject.AddComponent<ScrollView>();
            Scroll.Content = content;

            var frame = Box(scene, "Frame", content.SceneObject, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(812, 132));
            Frame = frame.SceneObject.AddComponent<Image>();
            Frame.ReceivesHits = false;
            var field = Box(scene, "Field", content.SceneObject, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(800, 120));
            field.SceneObject.AddComponent<Image>();
            Field = field.SceneObject.AddComponent<InputFieldOutline>()
                .Wire("_image", Frame).Wire("_panel", panel).Wire("_inputOffsetTransform", marker);
            Field.OpenKeyboard = openKeyboard;
            Field.OnClick = () => Clicks++;
            if (withMessage)
            {
                var message = Box(scene, "Message", content.SceneObject, new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(800, 60));
                Message = message.SceneObject.AddComponent<TextLabel>();
                message.SceneObject.SetActive(false);
                Field.Wire("_text", Message);
            }
            if (tabOrder) canvas.AddComponent<FocusScope>();
        });
        Panel = Field.Transform.Parent!.Parent!;
        Content = Scroll.Content!;
        Host.Frame();
    }

    public float FieldHeight => Field.Transform.Position.Y;
    public Vector2 FieldCentre => Field.Transform.WorldRect.Center;

    /// <summary>Taps the field, then lets the delayed start of editing pass.</summary>
    public void TapAndWait()
    {
        Host.Tap(FieldCentre);
        Host.FrameOf(InputFieldOutline.EditDelay + 0.01);
    }

    private static RectTransform Box(Scene scene, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var t = scene.CreateObject(name, parent).Transform;
        t.SetAnchors(anchor, anchor);
        t.Pivot = new Vector2(0.5f, 0.5f);
        t.AnchoredPosition = position;
        t.SizeDelta = size;
        return t;
    }

    public void Dispose()
    {
        Host.Scene.Unload();
        InputFieldOutline.ForgetFocusedObject();
    }
}

// The focused field is shared by every field, so these run apart from the screens' tests.
[Collection(ScreensCollection.Name)]
public sealed class InputFieldOutlineTests
{
    [Fact]
    public void A_tap_starts_editing_only_after_the_delay()
    {
        using var form = new FormScene();
        form.Host.Tap(form.FieldCentre);
        Assert.False(form.Field.IsEditing);
        form.Host.FrameOf(0.03);
        Assert.False(form.Field.IsEditing);
        Assert.Null(InputFieldOutline.FocusedObject);

        form.Host.FrameOf(0.03);
        Assert.True(form.Field.IsEditing);
        Assert.Same(form.Field.SceneObject, InputFieldOutline.FocusedObject);
        form.Host.Type("ab");
        Assert.Equal("ab", form.Field.Text);
        Assert.Equal(0, form.Clicks);
    }

    [Fact]
    public void With_the_keyboard_off_a_tap_runs_the_click_action_and_never_edits()
    {
        using var form = new FormScene(openKeyboard: false);
        var panelStart = form.Panel.LocalPosition;
        form.Host.Tap(form.FieldCentre);
        form.Host.RunFor(0.5);
        Assert.Equal(1, form.Clicks);
        Assert.False(form.Field.IsEditing);
        Assert.Null(InputFieldOutline.FocusedObject);
        Assert.Equal(panelStart, form.Panel.LocalPosition);
    }

    [Fact]
    public void Tab_starts_editing_at_once()
    {
        using var form = new FormScene(tabOrder: true);
        form.Host.PressKey(Key.Tab);
        Assert.True(form.Field.IsEditing);
    }

    [Fact]
    public void While_edited_the_panel_brings_the_field_to_the_marker_and_afterwards_back_with_the_form_at_its_top()
    {
        using var form = new FormScene();
        var panelStart = form.Panel.LocalPosition;
        form.TapAndWait();
        form.Host.Frame(2);
        Assert.Equal(FormScene.MarkerHeight, form.FieldHeight, 2);

        // Scrolled while edited: the field is kept at the marker.
        form.Scroll.VerticalNormalizedPosition = 0.5f;
        form.Host.Frame(2);
        Assert.Equal(FormScene.MarkerHeight, form.FieldHeight, 2);

        form.Host.PressKey(Key.Enter);
        Assert.False(form.Field.IsEditing);
        Assert.Equal(1, form.Scroll.VerticalNormalizedPosition, 3);
        form.Host.RunUntil(() => InputFieldOutline.FocusedObject == null, 30, "following stops");
        Assert.InRange(MathF.Abs(form.FieldHeight - FormScene.FieldStart), 0, 0.1f);
        Assert.Equal(panelStart.Y, form.Panel.LocalPosition.Y, 1);
        Assert.Equal(0, form.Panel.LocalPosition.Z);

        // Following has stopped: a panel moved now stays where it is put.
        form.Panel.LocalPosition = panelStart + new Vector3(0, 50, 0);
        form.Host.Frame(3);
        Assert.Equal(panelStart.Y + 50, form.Panel.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(0.005, 100, 0.5)]   // 5 ms at the default speed: half-way
    [InlineData(0.010, 100, 1.0)]   // 10 ms or longer: the whole way in one frame
    [InlineData(0.050, 100, 1.0)]   // never past the target
    [InlineData(0.050, 10, 0.5)]
    public void One_frame_moves_the_panel_by_frame_time_times_speed_of_the_gap_at_most_all_of_it(double frame, float speed, float share)
    {
        using var form = new FormScene();
        form.Field.SnapSpeed = speed;
        form.TapAndWait();
        Assert.True(form.Field.IsEditing);
        float before = form.Panel.LocalPosition.Y;
        float gap = FormScene.MarkerHeight - form.FieldHeight;

        form.Host.FrameOf(frame);
        Assert.Equal(share * gap, form.Panel.LocalPosition.Y - before, 2);
    }

    [Fact]
    public void A_drag_that_starts_on_the_field_scrolls_the_form_and_selects_no_text()
    {
        using var form = new FormScene();
        form.Field.Text = "Prawo budowlane";
        var from = form.FieldCentre;
        float contentBefore = form.Content.AnchoredPosition.Y;

        form.Host.Drag(from, from + new Vector2(-200, 300));
        Assert.True(form.Content.AnchoredPosition.Y - contentBefore > 200, "the form scrolled");
        form.Host.RunFor(0.5);
        Assert.False(form.Field.IsEditing);
        Assert.False(form.Field.HasSelection);
        Assert.Null(InputFieldOutline.FocusedObject);
    }

    [Fact]
    public void The_outline_tints_the_frame_and_shows_the_message_in_the_outline_colour_and_goes_back()
    {
        var red = new Color(0.76f, 0, 0, 1);
        using var form = new FormScene();
        form.Field.ActiveOutline("Pole wymagane.");
        Assert.Equal(red, form.Frame.Color);
        Assert.True(form.Message.SceneObject.ActiveSelf);
        Assert.Equal(("Pole wymagane.", red), (form.Message.Text, form.Message.Color));

        form.Field.DeactiveOutline();
        Assert.Equal(Color.White, form.Frame.Color);
        Assert.False(form.Message.SceneObject.ActiveSelf);
        Assert.Equal(Color.White, form.Message.Color);
    }

    [Fact]
    public void Without_a_message_label_the_outline_only_tints_the_frame()
    {
        using var form = new FormScene(withMessage: false);
        form.Field.ActiveOutline("Pole wymagane.");
        Assert.Equal(new Color(0.76f, 0, 0, 1), form.Frame.Color);
        form.Field.DeactiveOutline();
        Assert.Equal(Color.White, form.Frame.Color);
        Assert.Empty(form.Host.Exceptions);
    }

    [Fact]
    public void A_field_that_never_opened_a_keyboard_reports_it_cancelled()
    {
        using var form = new FormScene();
        Assert.Equal(2, (int)form.Field.GetKeyboardStatus());
    }

    [Fact]
    public void The_end_of_edit_relay_passes_itself_and_lets_go_of_the_field_when_destroyed()
    {
        using var form = new FormScene();
        var relay = form.Field.SceneObject.AddComponent<InputFieldEvent>();
        var relayed = new List<InputFieldEvent>();
        relay.OnEndEdit = relayed.Add;
        form.Host.Frame();
        Assert.Same(form.Field, relay.Input);

        form.TapAndWait();
        form.Host.PressKey(Key.Enter);
        Assert.Equal([relay], relayed);

        relay.Destroy();
        form.Host.Frame();
        Assert.Equal(0, form.Field.EditEnded.ListenerCount);
    }
}

public sealed class ToggleOutlineTests
{
    [Fact]
    public void The_toggle_outline_shows_its_message_without_tinting_it_and_tints_the_frame()
    {
        var host = new HeadlessHost();
        ToggleOutline toggle = null!;
        Image frame = null!;
        TextLabel message = null!;
        host.Scene.Load(() =>
        {
            var o = host.Scene.CreateObject("Toggle");
            frame = o.AddComponent<Image>();
            var m = host.Scene.CreateObject("Message", o);
            message = m.AddComponent<TextLabel>();
            message.Color = Theme.TextColour;
            m.SetActive(false);
            toggle = o.AddComponent<ToggleOutline>().Wire("_image", frame).Wire("_text", message);
        });

        toggle.ActiveOutline("Zaznacz zgodę.");
        Assert.Equal(new Color(0.76f, 0, 0, 1), frame.Color);
        Assert.Equal(("Zaznacz zgodę.", true, Theme.TextColour), (message.Text, message.SceneObject.ActiveSelf, message.Color));

        toggle.InActiveOutline();
        Assert.Equal(Color.White, frame.Color);
        Assert.Equal((false, Theme.TextColour), (message.SceneObject.ActiveSelf, message.Color));
        host.Scene.Unload();
    }

    private static class Theme
    {
        public static readonly Color TextColour = new(0.1f, 0.2f, 0.3f);
    }
}
