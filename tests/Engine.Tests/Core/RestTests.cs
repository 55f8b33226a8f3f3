using System.Collections;
using System.Numerics;
using BuildingActs.Engine;
using Engine.Tests.Ui;

namespace Engine.Tests.Core;

/// <summary>When a scene says it is at rest (a window may stop drawing), and when it next wants a frame.</summary>
public class RestTests
{
    /// <summary>A canvas with a button and a scroll view over 20 rows of 100 units in a 600 x 800 viewport.</summary>
    private sealed class Fixture
    {
        public readonly UiScene Ui = new();
        public SceneObject Button = null!;
        public ScrollView Scroll = null!;
        public Probe Probe = null!;

        public Fixture()
        {
            Ui.Build(() =>
            {
                Button = Ui.Box("button", Ui.Canvas, 700, 100, 300, 100);
                UiScene.Paint(Button, Color.Black);
                Button.AddComponent<Button>();
                var viewport = Ui.Box("viewport", Ui.Canvas, 50, 300, 600, 800);
                UiScene.Paint(viewport, Color.White);
                viewport.AddComponent<ClipRect>();
                var content = Ui.Box("content", viewport, 0, 0, 600, 0);
                content.AddComponent<VerticalLayoutGroup>();
                content.AddComponent<SizeFitter>();
                for (int i = 0; i < 20; i++)
                {
                    var row = Ui.Scene.CreateObject("row" + i, content);
                    row.AddComponent<LayoutElement>().PreferredHeight = 100;
                    UiScene.Paint(row, new Color(0.9f, 0.9f, i % 2 * 0.5f));
                }
                Scroll = viewport.AddComponent<ScrollView>();
                Scroll.Content = content.Transform;
                Probe = Ui.Scene.CreateObject("probe").AddComponent<Probe>();
            });
        }

        public HeadlessHost Host => Ui.Host;
        public Scene Scene => Ui.Scene;

        /// <summary>Frames until the scene is at rest (it must get there within the budget).</summary>
        public int FramesToRest(int budget = 10)
        {
            for (int i = 1; i <= budget; i++)
            {
                Host.Frame();
                if (Scene.IsAtRest) return i;
            }
            throw new Xunit.Sdk.XunitException($"Not at rest within {budget} frames.");
        }
    }

    private sealed class Waiter : Component
    {
        public IEnumerator Routine(object? wait, List<string> journal)
        {
            yield return wait;
            journal.Add("resumed");
        }
    }

    [Fact]
    public void A_still_scene_comes_to_rest_with_no_timer_and_a_tap_wheel_or_pointer_move_wakes_it_for_the_frames_it_changes()
    {
        var f = new Fixture();
        Assert.InRange(f.FramesToRest(), 1, 3);
        Assert.Null(f.Scene.NextWakeTime);
        f.Host.Frame(5);
        Assert.True(f.Scene.IsAtRest);

        f.Host.Input.PointerDown(UiScene.Centre(f.Button));
        f.Host.Frame();
        Assert.False(f.Scene.IsAtRest);
        f.Host.Input.PointerUp(UiScene.Centre(f.Button));
        f.Host.Frame();
        Assert.False(f.Scene.IsAtRest);
        f.FramesToRest();

        f.Host.Wheel(new Vector2(300, 1000), -1);
        Assert.False(f.Scene.IsAtRest);
        // The wheel glides: awake until the content has landed a row further down, then at rest.
        f.FramesToRest(budget: 60);
        Assert.False(f.Scroll.IsGliding);
        Assert.Equal(100, f.Scroll.Content!.AnchoredPosition.Y, 3);

        f.Host.PointerMove(new Vector2(10, 10));
        Assert.False(f.Scene.IsAtRest);
        f.FramesToRest();
    }

    [Fact]
    public async Task A_frame_asked_for_from_another_thread_is_seen_at_rest_and_one_asked_for_during_a_frame_keeps_it_awake()
    {
        var f = new Fixture();
        f.FramesToRest();
        await Task.Run(f.Scene.RequestFrame);
        Assert.True(f.Scene.IsAtRest && f.Scene.FrameRequested);
        f.Host.Frame();
        Assert.False(f.Scene.FrameRequested);

        Assert.True(f.Scene.IsAtRest);

        var requester = f.Scene.CreateObject("requester").AddComponent<Requester>();
        f.Host.Frame();
        requester.Once = true;
        f.Host.Frame();
        Assert.False(f.Scene.IsAtRest);
        Assert.InRange(f.FramesToRest(), 1, 3);
    }

    /// <summary>Asks for a frame in its per-frame step, as a worker finishing mid-frame would.</summary>
    private sealed class Requester : Component
    {
        public bool Once;

        protected override void OnFrame()
        {
            if (!Once) return;
            Once = false;
            Scene.RequestFrame();
        }
    }

    [Fact]
    public async Task A_loop_waiting_at_rest_is_woken_by_a_request_and_not_by_one_already_served()
    {
        var f = new Fixture();
        f.FramesToRest();
        f.Scene.RequestFrame();
        f.Host.Frame();
        f.FramesToRest();
        // Served by the frame: nothing is left to wake the next wait, which runs out.
        Assert.False(f.Scene.WaitForFrameRequest(TimeSpan.FromMilliseconds(20)));

        using var requested = new ManualResetEventSlim();
        var waiting = Task.Run(() => { requested.Set(); return f.Scene.WaitForFrameRequest(TimeSpan.FromMinutes(1)); });
        requested.Wait();
        f.Scene.RequestFrame();
        Assert.True(await waiting);
        // A request made before the wait is seen at once.
        Assert.True(f.Scene.WaitForFrameRequest(TimeSpan.FromMinutes(1)));
    }

    [Fact]
    public void A_fling_keeps_the_scene_awake_until_the_glide_has_stopped()
    {
        var f = new Fixture();
        f.FramesToRest();
        var centre = f.Scroll.Transform.WorldRect.Center;
        f.Host.Drag(centre - new Vector2(0, 100), centre + new Vector2(0, 50), steps: 6);

        int awake = 0;
        while (f.Scroll.Velocity != Vector2.Zero)
        {
            Assert.False(f.Scene.IsAtRest, $"at rest while gliding, {awake} frames after release");
            f.Host.Frame();
            awake++;
        }
        Assert.True(awake > 10, "the glide lasted a few frames");
        f.FramesToRest(3);
        float y = f.Scroll.Content!.AnchoredPosition.Y;
        f.Host.Frame(30);
        Assert.Equal(y, f.Scroll.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_tween_keeps_the_scene_awake_until_it_ends_and_so_does_a_per_frame_step_that_asks()
    {
        var f = new Fixture();
        f.FramesToRest();
        float value = 0;
        f.Scene.Tweens.To(() => value, v => value = v, 1, 0.5f);
        f.Host.Frame();
        Assert.False(f.Scene.IsAtRest);
        f.Host.RunFor(0.4);
        Assert.False(f.Scene.IsAtRest);
        f.Host.RunFor(0.2);
        Assert.Equal(1, value);
        f.FramesToRest(3);

        int asks = 3;
        f.Probe.OnFrameAction = () => { if (asks-- > 0) f.Scene.KeepAwake(); };
        for (int i = 0; i < 3; i++) { f.Host.Frame(); Assert.False(f.Scene.IsAtRest); }
        Assert.True(f.FramesToRest(2) == 1, "at rest in the first frame that asks for nothing");
    }

    [Fact]
    public void A_per_frame_step_that_changes_what_is_drawn_keeps_the_scene_awake_without_asking()
    {
        var f = new Fixture();
        f.FramesToRest();
        var image = f.Button.GetComponent<Image>()!;
        int steps = 5;
        f.Probe.OnFrameAction = () => { if (steps-- > 0) image.Color = new Color(steps / 10f, 0, 0); };
        f.Host.Frame();
        for (int i = 0; i < 5; i++)
        {
            Assert.False(f.Scene.IsAtRest);
            f.Host.Frame();
        }
        Assert.True(f.Scene.IsAtRest);
    }

    public static TheoryData<string> FrameWaits => ["next frame", "end of frame", "condition"];

    [Theory]
    [MemberData(nameof(FrameWaits))]
    public void A_task_that_looks_at_every_frame_keeps_the_scene_awake_until_it_resumes(string kind)
    {
        var f = new Fixture();
        f.FramesToRest();
        var journal = new List<string>();
        bool ready = false;
        object? wait = kind switch
        {
            "next frame" => Wait.NextFrame,
            "end of frame" => Wait.EndOfFrame,
            _ => Wait.Until(() => ready),
        };
        var waiter = f.Probe.SceneObject.AddComponent<Waiter>();
        waiter.StartTask(waiter.Routine(wait, journal));
        f.Host.Frame();
        if (kind == "condition")
        {
            f.Host.Frame(5);
            Assert.False(f.Scene.IsAtRest);
            ready = true;
        }
        f.FramesToRest();
        Assert.Equal(["resumed"], journal);
    }

    [Fact]
    public void A_task_waiting_for_seconds_rests_with_its_wake_time_and_resumes_on_time_after_a_long_pause()
    {
        var f = new Fixture();
        f.FramesToRest();
        var journal = new List<string>();
        var waiter = f.Probe.SceneObject.AddComponent<Waiter>();
        waiter.StartTask(waiter.Routine(Wait.Seconds(2), journal));
        double started = f.Scene.Clock.NowPrecise;
        f.FramesToRest();
        Assert.Equal(started + 2, f.Scene.NextWakeTime!.Value, 4);

        // A window at rest runs the next frame when the time has come: the whole pause passes at once.
        f.Host.FrameOf(f.Scene.NextWakeTime.Value - f.Scene.Clock.NowPrecise);
        Assert.Equal(["resumed"], journal);
        Assert.Equal(started + 2, f.Scene.Clock.NowPrecise, 4);
        Assert.True(f.Scene.Clock.FrameDuration <= FrameClock.MaxFrameDuration);
        f.FramesToRest();
        Assert.Null(f.Scene.NextWakeTime);
    }

    [Fact]
    public void A_delayed_callback_rests_until_its_time_and_a_tween_after_it_keeps_the_scene_awake_while_it_runs()
    {
        var f = new Fixture();
        f.FramesToRest();
        var journal = new List<string>();
        float value = 0;
        double started = f.Scene.Clock.NowPrecise;
        f.Scene.Tweens.Sequence().PrependInterval(3).AppendCallback(() => journal.Add("called"))
            .Append(f.Scene.Tweens.To(() => value, v => value = v, 1, 0.5f));
        f.FramesToRest();
        Assert.Equal(started + 3, f.Scene.NextWakeTime!.Value, 4);

        f.Host.FrameOf(f.Scene.NextWakeTime.Value - f.Scene.Clock.NowPrecise);
        Assert.Equal(["called"], journal);
        f.Host.RunFor(0.3);
        Assert.False(f.Scene.IsAtRest);
        f.Host.RunFor(0.3);
        Assert.Equal(1, value);
        f.FramesToRest(3);
        Assert.Null(f.Scene.NextWakeTime);
    }

    [Fact]
    public void A_busy_scene_takes_a_long_frame_as_a_hitch_of_the_longest_frame()
    {
        var f = new Fixture();
        f.FramesToRest();
        f.Scene.Tweens.To(() => 0, _ => { }, 1, 5);
        f.Host.Frame();
        double before = f.Scene.Clock.NowPrecise;
        f.Host.FrameOf(3);
        Assert.Equal(before + FrameClock.MaxFrameDuration, f.Scene.Clock.NowPrecise, 6);
    }

    [Fact]
    public void Destroying_an_object_or_changing_the_screen_size_wakes_the_scene_for_a_frame()
    {
        var f = new Fixture();
        f.FramesToRest();
        f.Scene.Destroy(f.Button);
        f.Host.Frame();
        Assert.False(f.Scene.IsAtRest);
        f.FramesToRest();

        f.Scene.ScreenSize = new Vector2(800, 1400);
        f.Host.Frame();
        Assert.False(f.Scene.IsAtRest);
        f.FramesToRest();
    }

    [Fact]
    public void An_edited_field_rests_between_caret_blinks_and_wakes_when_the_caret_shows_or_hides()
    {
        var f = new Fixture();
        InputField field = null!;
        f.Ui.Build(() =>
        {
            var o = f.Ui.Box("field", f.Ui.Canvas, 50, 1300, 600, 100);
            UiScene.Paint(o, Color.White);
            var label = UiScene.Label(f.Ui.Fill("text", f.Ui.Fill("area", o, 20, 10, 20, 10)), "");
            label.Alignment = TextAnchor.MiddleLeft;
            field = o.AddComponent<InputField>().Wire("_textLabel", label);
        });
        f.Ui.Tap(field.SceneObject);
        f.Host.Type("dach");
        f.FramesToRest();
        for (int blink = 0; blink < 3; blink++)
        {
            bool shown = field.CaretVisible;
            Assert.True(f.Scene.NextWakeTime > f.Scene.Clock.NowPrecise);
            Assert.True(f.Scene.NextWakeTime - f.Scene.Clock.NowPrecise <= 0.53 + 1e-6);
            f.Host.FrameOf(f.Scene.NextWakeTime!.Value - f.Scene.Clock.NowPrecise + 1e-4);
            Assert.NotEqual(shown, field.CaretVisible);
            f.FramesToRest();
        }
    }

    [Fact]
    public void A_change_that_draws_nothing_yet_keeps_the_scene_awake_until_what_follows_from_it_is_drawn()
    {
        var f = new Fixture();
        f.FramesToRest();
        // A row below the list's clip eases along for a while, then the button changes: as a panel
        // sliding off the screen is followed by its backdrop fading.
        var hidden = f.Scene.Find("row19")!;
        int steps = 0;
        f.Probe.OnFrameAction = () =>
        {
            if (steps++ < 10) hidden.Transform.AnchoredPosition += new Vector2(1, 0);
            else f.Button.GetComponent<Image>()!.Color = Color.White;
        };
        f.FramesToRest(budget: 30);
        Assert.Equal(Color.White, f.Button.GetComponent<Image>()!.Color);
        f.Probe.OnFrameAction = null;
        f.Host.SettleAndCheckRest("the easing ended");
    }

    [Theory]
    [InlineData("text")]
    [InlineData("colour")]
    [InlineData("placement")]
    [InlineData("hidden")]
    public void A_change_made_between_frames_ends_the_rest_at_once(string change)
    {
        var f = new Fixture();
        var label = UiScene.Label(f.Ui.Box("label", f.Ui.Canvas, 700, 300, 300, 100), "before");
        f.FramesToRest();
        Action act = change switch
        {
            "text" => () => label.Text = "after",
            "colour" => () => label.Color = new Color(1, 0, 0),
            "placement" => () => label.Transform.AnchoredPosition += new Vector2(0, 50),
            _ => () => label.SceneObject.SetActive(false),
        };
        act();
        Assert.False(f.Scene.IsAtRest);
        f.Host.SettleAndCheckRest($"the {change} changed");
    }

    /// <summary>A graphic drawn from state of its own, which notes its changes only when told to.</summary>
    private sealed class Lamp : Graphic
    {
        private bool _lit;
        public bool NotesChanges;

        public bool Lit
        {
            get => _lit;
            set { _lit = value; if (NotesChanges) NoteDrawnChange(); }
        }

        protected internal override void Draw(DrawList list, Rect rect, float groupAlpha)
        {
            if (_lit) list.FillRect(rect, Faded(Color, groupAlpha));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rest_check_names_a_graphic_whose_change_neither_woke_the_scene_nor_was_drawn(bool notesChanges)
    {
        var f = new Fixture();
        Lamp lamp = null!;
        f.Ui.Build(() => lamp = f.Ui.Box("lamp", f.Ui.Canvas, 700, 500, 100, 100).AddComponent<Lamp>());
        lamp.NotesChanges = notesChanges;
        f.Host.SettleAndCheckRest("start");

        lamp.Lit = true;
        if (notesChanges)
        {
            f.Host.SettleAndCheckRest("the lamp lit");
            return;
        }
        var e = Assert.Throws<RestHidesChangeException>(() => f.Host.SettleAndCheckRest("the lamp lit"));
        Assert.Contains("/lamp", e.Message);
        Assert.DoesNotContain("row", e.Message);
    }
}
