using System.Numerics;

namespace BuildingActs.Engine.Raylib.Tests;

public sealed class InputTests
{
    [Theory]
    // mouse x, y (screen units, y down) | screen size | render size | expected engine x, y (render pixels, y up)
    [InlineData(0, 0, 540, 960, 540, 960, 0, 960)]
    [InlineData(100, 900, 540, 960, 540, 960, 100, 60)]
    [InlineData(100, 900, 540, 960, 1080, 1920, 200, 120)] // HiDPI: twice the pixels
    [InlineData(10, 10, 0, 0, 540, 960, 10, 950)]           // minimised: no screen size to scale by
    public void PointerIsInRenderPixelsWithYUp(float mx, float my, float sw, float sh, float rw, float rh, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), RaylibInput.ToEngine(new Vector2(mx, my), new Vector2(sw, sh), new Vector2(rw, rh)));
    }
}

public sealed class WindowInputQueueTests
{
    private const int A = 65, B = 66, Enter = 257, Backspace = 259;

    [Theory]
    // raylib's two queues of one poll (key codes; characters) | the engine's events, in order
    [InlineData(new[] { A, B, Enter }, "ab", "a b <Enter>")]                 // typing, then Enter
    [InlineData(new[] { Backspace, A }, "a", "<Backspace> a")]               // an edit key before a letter
    [InlineData(new[] { A }, "ąé", "ą é")]                                   // an input method gave more characters than keys
    [InlineData(new[] { Enter }, "", "<Enter>")]
    public void Without_the_hook_keys_and_characters_are_interleaved_as_typed(int[] keys, string characters, string expected)
    {
        var queue = new WindowInputQueue();
        queue.AddInterleaved(keys, characters.EnumerateRunes().Select(r => r.Value).ToArray());
        var state = new InputState();
        queue.DrainInto(state, new Vector2(540, 960), new Vector2(540, 960));

        var seen = new List<string>();
        foreach (var e in state.Events)
            seen.Add(e.Kind == InputEventKind.Character ? e.Character.ToString() : $"<{e.Key}>");
        // A is also a bound key (for Ctrl+A): its press is an event of its own, left out here.
        Assert.Equal(expected, string.Join(' ', seen.Where(s => s != "<A>")));
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void A_press_and_release_queued_in_one_poll_both_reach_the_frame_where_they_happened()
    {
        var queue = new WindowInputQueue();
        queue.Add(new WindowInput(WindowInputKind.ButtonDown, 0, new Vector2(100, 900)));
        queue.Add(new WindowInput(WindowInputKind.ButtonUp, 0, new Vector2(102, 900)));
        var state = new InputState();
        queue.DrainInto(state, new Vector2(540, 960), new Vector2(1080, 1920));

        Assert.Equal([InputEvent.Down(new Vector2(200, 120)), InputEvent.Up(new Vector2(204, 120))], state.Events.ToArray());
        Assert.True(state.PointerDown && state.PointerUp);
    }

    [Theory]
    // raylib's key code, Alt held, a repeat | the engine's key, none when nothing arrives
    [InlineData(263, true, false, Key.Back)]      // Alt+Left
    [InlineData(262, true, false, Key.Forward)]   // Alt+Right
    [InlineData(262, true, true, Key.None)]       // a held Alt+Right moves once
    [InlineData(262, false, false, Key.Right)]    // Right alone is the cursor key
    public void Alt_with_the_arrows_gives_back_and_forward(int key, bool alt, bool repeat, Key expected)
    {
        var queue = new WindowInputQueue();
        queue.AddKey(key, repeat, alt);
        var state = new InputState();
        queue.DrainInto(state, new Vector2(540, 960), new Vector2(540, 960));

        var keys = state.Events.ToArray().Where(e => e.Kind == InputEventKind.Key).Select(e => e.Key).ToArray();
        Assert.Equal(expected == Key.None ? [] : [expected], keys);
    }

    [Theory]
    [InlineData(false, Key.Back)]
    [InlineData(true, Key.Forward)]
    public void The_mouse_side_buttons_are_the_back_and_forward_keys(bool forward, Key expected)
    {
        var queue = new WindowInputQueue();
        queue.Add(new WindowInput(forward ? WindowInputKind.Forward : WindowInputKind.Back, 0, default));
        var state = new InputState();
        queue.DrainInto(state, new Vector2(540, 960), new Vector2(540, 960));
        Assert.True(state.KeyDown(expected));
    }
}
