using System.Diagnostics;

namespace BuildingActs.Engine.Raylib.Tests;

/// <summary>A still scene lets the window rest: it draws nothing until input comes, and a check run still ends on time.</summary>
[Collection("Window")]
public sealed class WindowRestTests(VirtualDisplay display)
{
    private const uint LetterA = 0x61; // X keysym
    private static readonly Color Red = new(1, 0, 0);

    private static void DrawStill(DrawList list) => list.FillRect(new Rect(40, 40, 200, 100), Red);

    [SkippableFact]
    public void A_still_check_run_draws_a_few_frames_then_rests_and_its_last_frame_is_still_drawn_and_saved()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        var path = WindowRun.ScreenshotPath("at-rest");
        int drawn = 0;

        var run = new WindowRun { KeepAwake = false };
        int code = run.Run(60, (_, list, _) => { drawn++; DrawStill(list); }, path);

        Assert.Equal(0, code);
        Assert.Equal("", run.Errors);
        Assert.InRange(drawn, 2, 20); // of 60 frame periods; a few for start-up and window events
        Assert.True(Screenshot.Near(Screenshot.Load(path).At(100, 80), Red));
    }

    [SkippableFact]
    public void Input_that_comes_while_the_window_rests_wakes_it_and_arrives_whole()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Skip.IfNot(display.IsPrivate, "Drives the mouse and keyboard, so only on a virtual display of its own (run with DISPLAY unset).");
        Skip.If(FakeInput.Unavailable != null, FakeInput.Unavailable);
        using var fake = FakeInput.Open();
        var clock = Stopwatch.StartNew();
        long lastDrawn = 0;
        int drawn = 0, downs = 0, ups = 0;
        string typed = "";
        Task? user = null;

        var run = new WindowRun { KeepAwake = false };
        int code = run.Run(150, (scene, list, frame) =>
        {
            drawn++;
            Interlocked.Exchange(ref lastDrawn, clock.ElapsedMilliseconds);
            var s = scene.Input;
            if (s.PointerDown) downs++;
            if (s.PointerUp) ups++;
            typed += s.TypedText;
            DrawStill(list);
            if (frame != 1) return;
            var window = Raylib_cs.Raylib.GetWindowPosition();
            // The user acts once the window has drawn nothing for a while: it is resting.
            user = Task.Run(() =>
            {
                var deadline = clock.ElapsedMilliseconds + 10_000;
                while (clock.ElapsedMilliseconds - Interlocked.Read(ref lastDrawn) < 300 && clock.ElapsedMilliseconds < deadline) Thread.Sleep(10);
                fake.MoveTo((int)window.X + 300, (int)window.Y + 300);
                fake.Button(1, press: true);
                fake.Sync();
                Thread.Sleep(50);
                fake.Button(1, press: false);
                fake.Tap(LetterA);
                fake.Sync();
            });
        });
        user?.Wait(TimeSpan.FromSeconds(60));

        Assert.Equal(0, code);
        Assert.Equal((1, 1, "a"), (downs, ups, typed));
        Assert.True(drawn < 100, $"{drawn} of 150 frames were drawn: the window did not rest.");
    }

    private const uint LetterK = 0x6b, LetterM = 0x6d; // X keysyms of letters the engine binds to no key

    /// <summary>
    /// Keys typed and a click made while the window rests and the pointer stays still: each arrives in
    /// one poll of the window, where the window's callbacks queue it, and must wake the window itself.
    /// </summary>
    [SkippableTheory]
    [InlineData("keys")]
    [InlineData("click")]
    public void Input_without_pointer_motion_wakes_the_resting_window_and_is_drawn_soon(string what)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Skip.IfNot(display.IsPrivate, "Drives the mouse and keyboard, so only on a virtual display of its own (run with DISPLAY unset).");
        Skip.If(FakeInput.Unavailable != null, FakeInput.Unavailable);
        using var fake = FakeInput.Open();
        var clock = Stopwatch.StartNew();
        long lastDrawn = 0, sentAt = -1, seenAt = -1;
        string typed = "";
        int clicks = 0;
        Task? user = null;

        var run = new WindowRun { KeepAwake = false };
        int code = run.Run(600, (scene, list, frame) =>
        {
            Interlocked.Exchange(ref lastDrawn, clock.ElapsedMilliseconds);
            typed += scene.Input.TypedText;
            if (scene.Input.PointerUp) clicks++;
            if (seenAt < 0 && (typed.Length == 2 || clicks == 1)) seenAt = clock.ElapsedMilliseconds;
            DrawStill(list);
            if (frame != 1) return;
            var window = Raylib_cs.Raylib.GetWindowPosition();
            user = Task.Run(() =>
            {
                // The pointer goes in first; then the user waits until the window rests, and acts without moving it.
                fake.MoveTo((int)window.X + 300, (int)window.Y + 300);
                fake.Sync();
                var deadline = clock.ElapsedMilliseconds + 10_000;
                Thread.Sleep(100);
                while (clock.ElapsedMilliseconds - Interlocked.Read(ref lastDrawn) < 500 && clock.ElapsedMilliseconds < deadline) Thread.Sleep(10);
                Interlocked.Exchange(ref sentAt, clock.ElapsedMilliseconds);
                if (what == "keys") { fake.Tap(LetterK); fake.Tap(LetterM); }
                else fake.Click(1);
                fake.Sync();
            });
        });
        Assert.True(user!.Wait(TimeSpan.FromSeconds(20)), "the user's script did not end");

        Assert.Equal(0, code);
        Assert.Equal(what == "keys" ? ("km", 0) : ("", 1), (typed, clicks));
        // A resting window polls every few milliseconds: what came is drawn well before the run ends
        // (600 frame periods, ten seconds), not at its end when nothing else wakes it.
        Assert.True(seenAt >= sentAt && seenAt - sentAt < 5_000, $"sent at {sentAt} ms, first seen in a frame at {seenAt} ms");
    }
}
