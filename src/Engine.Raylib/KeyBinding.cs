namespace BuildingActs.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>An engine key and the physical keys that make it.</summary>
internal sealed class KeyBinding(Key key, bool repeats, params KeyboardKey[] keys)
{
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
        new(Key.A, false, KeyboardKey.A),
        new(Key.C, false, KeyboardKey.C),
        new(Key.F, false, KeyboardKey.F),
        new(Key.V, false, KeyboardKey.V),
        new(Key.X, false, KeyboardKey.X),
        // "+" shares its key with "=" on most layouts.
        new(Key.Plus, false, KeyboardKey.Equal, KeyboardKey.KpAdd),
        new(Key.Minus, false, KeyboardKey.Minus, KeyboardKey.KpSubtract),
        new(Key.Zero, false, KeyboardKey.Zero, KeyboardKey.Kp0),
    ];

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

    public void Sample(InputState state, PressedKeys pressed)
    {
        bool down = false, held = false;
        foreach (var k in keys)
        {
            down |= pressed.Contains(k) || (repeats && IsKeyPressedRepeat(k));
            held |= IsKeyDown(k);
        }
        if (down) state.SetKeyDown(key);
        state.SetKeyHeld(key, held);
    }
}

/// <summary>
/// The keys that went down since the last frame, from raylib's queue of presses. Its key states
/// lose a key pressed and released between two frames (a quick tap, or any tap during a slow
/// frame); the queue keeps it. Reads add up until the frame has taken them.
/// </summary>
internal sealed class PressedKeys
{
    private readonly bool[] _down = new bool[512];
    private readonly List<int> _set = new(16);

    public int Count => _set.Count;

    public void Clear()
    {
        foreach (int k in _set) _down[k] = false;
        _set.Clear();
    }

    public void Read()
    {
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
        {
            if ((uint)k >= _down.Length || _down[k]) continue;
            _down[k] = true;
            _set.Add(k);
        }
    }

    public bool Contains(KeyboardKey key) => (uint)key < _down.Length && _down[(int)key];
}
