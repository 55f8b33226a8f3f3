using System.Numerics;
using System.Text;
using Raylib_cs;

namespace BuildingActs.Engine.Raylib;

/// <summary>What the window reported; <see cref="Back"/> is the full back key, from the mouse's back button or Alt+Left.</summary>
internal enum WindowInputKind : byte { KeyPress, KeyRepeat, Character, ButtonDown, ButtonUp, SecondaryDown, Back, Forward }

/// <summary>One event as the window reported it: a raylib key code or a code point, the mouse in screen units.</summary>
internal readonly record struct WindowInput(WindowInputKind Kind, int Code, Vector2 Mouse);

/// <summary>
/// The window's key presses, characters and primary-button presses and releases in the order they
/// came, gathered across polls until the next frame takes them as engine events. Nothing is merged
/// or capped: a frame that got forty characters, or a press and its release, gets all of them.
/// </summary>
internal sealed class WindowInputQueue
{
    private readonly List<WindowInput> _events = new(64);

    public int Count => _events.Count;

    public void Add(WindowInput e) => _events.Add(e);

    /// <summary>
    /// A key going down or repeating, as raylib codes it: Alt+Left going down is the full back key
    /// (and no cursor move); its repeats are nothing.
    /// </summary>
    public void AddKey(int key, bool repeat, bool alt)
    {
        if (alt && key == (int)KeyboardKey.Left)
        {
            if (!repeat) Add(new WindowInput(WindowInputKind.Back, 0, default));
            return;
        }
        if (alt && key == (int)KeyboardKey.Right)
        {
            if (!repeat) Add(new WindowInput(WindowInputKind.Forward, 0, default));
            return;
        }
        Add(new WindowInput(repeat ? WindowInputKind.KeyRepeat : WindowInputKind.KeyPress, key, default));
    }

    /// <summary>
    /// The mouse's back button, as raylib numbers it. NOTE: the window library numbers the buttons past
    /// the wheel's from 3, and the back thumb button comes first on every desktop (X11's button 8,
    /// Windows' first extra button), so it is raylib's "side" button; raylib's "back" is a seventh
    /// button that mice rarely have.
    /// </summary>
    public const int BackButton = (int)MouseButton.Side;

    /// <summary>The mouse's forward button (X11's button 9), the one after the back button: raylib's "extra".</summary>
    public const int ForwardButton = (int)MouseButton.Extra;

    /// <summary>Hands everything queued to the frame's input state, in order, and empties the queue.</summary>
    public void DrainInto(InputState state, Vector2 screenSize, Vector2 renderSize)
    {
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case WindowInputKind.KeyPress:
                case WindowInputKind.KeyRepeat:
                    if (KeyBinding.For(e.Code) is { } binding && (e.Kind == WindowInputKind.KeyPress || binding.Repeats))
                        state.SetKeyDown(binding.Key);
                    break;
                case WindowInputKind.Character:
                    if (Rune.TryCreate(e.Code, out var rune)) state.Type(rune);
                    break;
                case WindowInputKind.ButtonDown:
                    state.PressPointer(RaylibInput.ToEngine(e.Mouse, screenSize, renderSize));
                    break;
                case WindowInputKind.ButtonUp:
                    state.ReleasePointer(RaylibInput.ToEngine(e.Mouse, screenSize, renderSize));
                    break;
                case WindowInputKind.SecondaryDown:
                    state.PressSecondary(RaylibInput.ToEngine(e.Mouse, screenSize, renderSize));
                    break;
                case WindowInputKind.Back:
                    state.SetKeyDown(Key.Back);
                    break;
                case WindowInputKind.Forward:
                    state.SetKeyDown(Key.Forward);
                    break;
            }
        }
        _events.Clear();
    }

    /// <summary>
    /// Adds key presses and characters that came in two separate queues, in the order they were
    /// most likely typed: a printing key is followed by the next character; characters left over
    /// (from an input method, say) come last.
    /// </summary>
    public void AddInterleaved(ReadOnlySpan<int> keys, ReadOnlySpan<int> characters, bool alt = false)
    {
        int next = 0;
        foreach (int key in keys)
        {
            AddKey(key, repeat: false, alt);
            if (Prints(key) && next < characters.Length) Add(new WindowInput(WindowInputKind.Character, characters[next++], default));
        }
        for (; next < characters.Length; next++) Add(new WindowInput(WindowInputKind.Character, characters[next], default));
    }

    /// <summary>raylib's codes of the keys that type a character: space to grave accent, and the keypad's digits and signs.</summary>
    private static bool Prints(int key) => key is >= 32 and <= 96 or >= 320 and <= 336;
}
