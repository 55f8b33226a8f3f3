using System.Collections;
using System.Diagnostics;

namespace BuildingActs.Engine.Raylib.Tests;

/// <summary>
/// A frame that would show what the window shows already, while a routine waits for frame ends, is held:
/// not shown, so it takes no frame period and the routine moves on at once. Only a few such frames go
/// unpaced; a scene that asks for frames and draws nothing new is still paced to the frame period.
/// </summary>
[Collection("Window")]
public sealed class HeldFrameTests(VirtualDisplay display)
{
    private static readonly Color Red = new(1, 0, 0), Blue = new(0.1f, 0.3f, 0.9f);

    private sealed class Owner : Component;

    private static IEnumerator FrameEnds(int count, Action then)
    {
        for (int i = 0; count == 0 || i < count; i++) yield return Wait.EndOfFrame;
        then();
    }

    private static RaylibRenderer Renderer(Scene scene) => (RaylibRenderer)scene.Renderer!;

    [SkippableFact]
    public void A_routine_waiting_three_frame_ends_while_nothing_new_is_drawn_moves_on_after_one_shown_frame_and_its_change_is_shown()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var path = WindowRun.ScreenshotPath("held-start");
        int current = 0, movedOnAt = 0, shownThen = -1, heldThen = -1;
        bool opened = false;

        var run = new WindowRun { KeepAwake = false };
        int code = run.Run(30, (scene, list, frame) =>
        {
            current = frame;
            list.FillRect(new Rect(40, 40, 200, 100), Red);
            if (opened) list.FillRect(new Rect(40, 200, 200, 100), Blue);
            if (frame != 1) return;
            // As a start-up routine would: begun in the first frame, it waits for that frame's end and two more.
            scene.CreateObject("start").AddComponent<Owner>().StartTask(FrameEnds(3, () =>
            {
                (movedOnAt, shownThen, heldThen) = (current, Renderer(scene).FramesRendered, Renderer(scene).FramesHeld);
                opened = true;
            }));
        }, path);

        Assert.Equal(0, code);
        Assert.Equal("", run.Errors);
        // Frames 2 and 3 drew what frame 1 showed: only frame 1 was shown (and paced) before the routine went on.
        Assert.Equal((3, 1, 2), (movedOnAt, shownThen, heldThen));
        var shot = Screenshot.Load(path);
        Assert.True(Screenshot.Near(shot.At(100, 80), Red));
        Assert.True(Screenshot.Near(shot.At(100, 250), Blue), "what the routine changed was shown");
    }

    public static TheoryData<string, bool, bool, int> Asking => new()
    {
        // what the scene does | a routine waits for every frame end | the drawing changes every frame | frames held
        { "a routine that waits on frame ends and draws nothing new", true, false, RaylibRenderer.MaxHeld },
        { "a component that polls every frame and draws nothing new", false, false, 0 },
        { "a routine that waits on frame ends while the drawing moves", true, true, 0 },
    };

    [SkippableTheory]
    [MemberData(nameof(Asking))]
    public void A_scene_asking_for_every_frame_is_held_only_a_few_frames_and_otherwise_shown_and_paced(
        string what, bool routine, bool moving, int held)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        const int frames = 40;
        var path = WindowRun.ScreenshotPath("held-" + (routine ? "routine" : "poll") + (moving ? "-moving" : ""));
        var clock = Stopwatch.StartNew();
        int shown = 0, heldFrames = 0;

        var run = new WindowRun(); // every frame asks for the next, as a poll of a task does
        int code = run.Run(frames, (scene, list, frame) =>
        {
            if (frame == 1 && routine) scene.CreateObject("poll").AddComponent<Owner>().StartTask(FrameEnds(0, () => { }));
            list.FillRect(new Rect(40 + (moving ? frame : 0), 40, 200, 100), Red);
        }, path, afterRender: (scene, _) => (shown, heldFrames) = (Renderer(scene).FramesRendered, Renderer(scene).FramesHeld));
        double elapsed = clock.Elapsed.TotalSeconds;

        Assert.Equal(0, code);
        Assert.Equal("", run.Errors);
        Assert.True(held == heldFrames, $"{what}: {heldFrames} frames held, not {held}");
        Assert.Equal(frames, shown + heldFrames);
        // Every frame shown waited out its frame period (60 Hz): half of that is a bound any machine keeps.
        Assert.True(elapsed >= (shown - 1) / 60.0 / 2, $"{what}: {shown} frames shown in {elapsed:0.000} s: not paced");
        Assert.True(Screenshot.Near(Screenshot.Load(path).At(100 + (moving ? frames : 0), 80), Red), "the last frame was shown and saved");
    }
}
