namespace BuildingActs.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>An engine key and the physical keys that make it.</summary>
internal sealed class KeyBinding(Key key, bool repeats, params KeyboardKey[] keys)
{
    public Key Key => key;
    public bool Repeats => repeats;

    /// <summary>Editing and cursor keys held down repeat: each repeat counts as the key going down again.</summary>
    public static readonly KeyBinding[] All =
    [
        new(Key.Escape, false, KeyboardKey.Escape),
        new(Key.Enter, false, KeyboardKey.Enter, KeyboardKey.KpEnter),
        new(Key.Tab, false, KeyboardKey.Tab),
        new(Key.Backspace, true, KeyboardKey.Backspace),
        new(Key.Delete, true, KeyboardKey.Delete),
        new(Key.Left, true, KeyboardKey.Left),
        new(Key.Right, true, KeyboardKey.Right),
        new(Key.Up, true, KeyboardKey.Up),
        new(Key.Down, true, KeyboardKey.Down),
        new(Key.Home, false, KeyboardKey.Home),
        new(Key.End, false, KeyboardKey.End),
        new(Key.PageUp, false, KeyboardKey.PageUp),
        new(Key.PageDown, false, KeyboardKey.PageDown),
        new(Key.Space, false, KeyboardKey.Space),
        new(Key.A, false, KeyboardKey.A),
        new(Key.C, false, KeyboardKey.C),
        new(Key.F, false, KeyboardKey.F),
        new(Key.G, false, KeyboardKey.G),
        new(Key.I, false, KeyboardKey.I),
        new(Key.V, false, KeyboardKey.V),
        new(Key.X, false, KeyboardKey.X),
        // "+" shares its key with "=" on most layouts.
        new(Key.Plus, false, KeyboardKey.Equal, KeyboardKey.KpAdd),
        new(Key.Minus, false, KeyboardKey.Minus, KeyboardKey.KpSubtract),
        new(Key.Zero, false, KeyboardKey.Zero, KeyboardKey.Kp0),
        new(Key.F3, true, KeyboardKey.F3),
    ];

    /// <summary>The binding a raylib key code belongs to, or none.</summary>
    public static KeyBinding? For(int code)
    {
        foreach (var binding in All)
            if (binding.IsMadeBy((KeyboardKey)code)) return binding;
        return null;
    }

    private bool IsMadeBy(KeyboardKey k) => Array.IndexOf(keys, k) >= 0;

    /// <summary>True while a bound key is held (it may repeat).</summary>
    public static bool AnyHeld()
    {
        foreach (var binding in All)
            if (binding.IsHeld()) return true;
        return false;
    }

    private bool IsHeld()
    {
        foreach (var k in keys)
            if (IsKeyDown(k)) return true;
        return false;
    }

    /// <summary>Whether the key is held now; presses come from the window's queue of events.</summary>
    public void SampleHeld(InputState state) => state.SetKeyHeld(key, IsHeld());

    /// <summary>True when the key repeated in the last poll (raylib reports it for that poll only).</summary>
    public bool RepeatedInLastPoll()
    {
        if (!repeats) return false;
        foreach (var k in keys)
            if (IsKeyPressedRepeat(k)) return true;
        return false;
    }

    public KeyboardKey FirstKey => keys[0];
}
