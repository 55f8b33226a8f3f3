using System.Numerics;

namespace BuildingActs.Engine.Raylib.Tests;

[Collection("Window")]
public sealed class WindowInputTests(VirtualDisplay display)
{
    private const uint Escape = 0xFF1B, LetterA = 0x61, ZWithDotAbove = 0x1BF, LWithStroke = 0x1B3; // X keysyms

    private sealed record Frame(bool Down, bool Held, bool Up, Vector2 Pointer, Vector2 Wheel, string Typed, bool Back);

    [SkippableFact]
    public void MouseWheelAndKeysArriveInEngineTerms()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Skip.IfNot(display.IsPrivate, "Drives the mouse and keyboard, so only on a virtual display of its own (run with DISPLAY unset).");
        Skip.If(FakeInput.Unavailable != null, FakeInput.Unavailable);
        var frames = new List<Frame>();
        using var fake = FakeInput.Open();

        int code = new WindowRun().Run(16, (scene, _, frame) =>
        {
            var s = scene.Input;
            frames.Add(new Frame(s.PointerDown, s.PointerHeld, s.PointerUp, s.PointerPosition, s.Wheel, s.TypedText, s.BackPressed));
            var window = Raylib_cs.Raylib.GetWindowPosition();
            switch (frame)
            {
                case 2:
                    fake.MoveTo((int)window.X + 100, (int)window.Y + 900); // 100 px from the left, 60 px from the bottom
                    fake.Button(1, press: true);
                    break;
                case 5:
                    fake.Button(1, press: false);
                    fake.Click(4); // the wheel turned away from the user
                    break;
                case 8:
                    fake.Tap(Escape); // the back key, not the end of the program
                    foreach (var keysym in new[] { LetterA, ZWithDotAbove, LWithStroke }) fake.Tap(keysym);
                    break;
            }
            fake.Sync();
        });

        Assert.Equal(0, code);
        Assert.Equal(16, frames.Count);
        var press = frames.FindIndex(f => f.Down);
        Assert.True(press > 0, "The button press never arrived.");
        Assert.Equal(new Vector2(100, 60), frames[press].Pointer);
        Assert.True(frames[press].Held);
        var release = frames.FindIndex(f => f.Up);
        Assert.True(release > press, "The release never arrived after the press.");
        Assert.False(frames[release].Held);
        Assert.Contains(frames, f => f.Wheel.Y > 0);
        Assert.Single(frames, f => f.Back);
        Assert.Equal("ażł", string.Concat(frames.Select(f => f.Typed)));
    }

    [SkippableFact]
    public void A_click_and_forty_characters_then_Enter_sent_at_once_all_arrive_in_order()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Skip.IfNot(display.IsPrivate, "Drives the mouse and keyboard, so only on a virtual display of its own (run with DISPLAY unset).");
        Skip.If(FakeInput.Unavailable != null, FakeInput.Unavailable);
        const uint Return = 0xFF0D;
        string text = string.Concat(Enumerable.Range(0, 40).Select(i => (char)('a' + i % 26)));
        var events = new List<string>();
        using var fake = FakeInput.Open();

        int code = new WindowRun().Run(12, (scene, _, frame) =>
        {
            // Letter keys the engine binds (A, C, F, V, X, for shortcuts) come as keys too; only Enter matters here.
            foreach (var e in scene.Input.Events)
                if (e.Kind switch
                    {
                        InputEventKind.Character => e.Character.ToString(),
                        InputEventKind.Key when e.Key == Key.Enter => "<Enter>",
                        InputEventKind.PointerDown => $"<down {e.Position.X},{e.Position.Y}>",
                        InputEventKind.PointerUp => $"<up {e.Position.X},{e.Position.Y}>",
                        _ => null,
                    } is { } seen)
                    events.Add(seen);
            if (frame != 3) return;
            var window = Raylib_cs.Raylib.GetWindowPosition();
            // All of it reaches the window between two frames: a quick click, then fast typing and Enter.
            fake.MoveTo((int)window.X + 100, (int)window.Y + 900);
            fake.Click(1);
            foreach (char c in text) fake.Tap(c);
            fake.Tap(Return);
            fake.Sync();
        });

        Assert.Equal(0, code);
        Assert.Equal(["<down 100,60>", "<up 100,60>", .. text.Select(c => c.ToString()), "<Enter>"], events);
    }

    [SkippableFact]
    public void The_mouse_back_button_and_Alt_Left_are_the_full_back_key_and_move_no_cursor()
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Skip.IfNot(display.IsPrivate, "Drives the mouse and keyboard, so only on a virtual display of its own (run with DISPLAY unset).");
        Skip.If(FakeInput.Unavailable != null, FakeInput.Unavailable);
        const uint AltLeft = 0xFFE9, LeftArrow = 0xFF51; // X keysyms
        const int BackButton = 8; // X's back thumb button
        var keys = new List<Key>();
        using var fake = FakeInput.Open();

        int code = new WindowRun().Run(14, (scene, _, frame) =>
        {
            foreach (var e in scene.Input.Events)
                if (e.Kind == InputEventKind.Key) keys.Add(e.Key);
            var window = Raylib_cs.Raylib.GetWindowPosition();
            switch (frame)
            {
                case 3:
                    fake.MoveTo((int)window.X + 100, (int)window.Y + 100);
                    fake.Click(BackButton);
                    break;
                case 7:
                    fake.Key(AltLeft, press: true);
                    fake.Key(LeftArrow, press: true);
                    fake.Key(LeftArrow, press: false);
                    fake.Key(AltLeft, press: false);
                    break;
                case 10:
                    fake.Key(LeftArrow, press: true); // without Alt: the cursor key
                    fake.Key(LeftArrow, press: false);
                    break;
            }
            fake.Sync();
        });

        Assert.Equal(0, code);
        Assert.Equal([Key.Back, Key.Back, Key.Left], keys);
    }
}
