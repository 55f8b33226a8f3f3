using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace BuildingActs.Engine;

/// <summary>
/// What the user did in this frame. Positions are screen pixels, origin bottom-left, y up.
/// Filled once per frame by the host's input source; read by everything else.
/// Presses, releases, keys and characters are kept as one ordered list of events, so nothing that
/// happened within one frame is merged away; the flags (<see cref="PointerDown"/>, <see cref="KeyDown"/>,
/// <see cref="TypedText"/>) are views of that list for readers that do not care about order.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly List<InputEvent> _events = new(64);
    private readonly StringBuilder _typedBuilder = new();
    private string? _typed = "";
    private Vector2 _previousPointer = new(float.NaN, float.NaN);

    /// <summary>This frame's events in the order they happened; an event a handler took reads as <see cref="InputEventKind.None"/>.</summary>
    public ReadOnlySpan<InputEvent> Events => CollectionsMarshal.AsSpan(_events);

    /// <summary>The primary pointer went down in this frame.</summary>
    public bool PointerDown => Any(InputEventKind.PointerDown);

    /// <summary>The primary pointer is held down.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The primary pointer was released in this frame.</summary>
    public bool PointerUp => Any(InputEventKind.PointerUp);

    /// <summary>Where the pointer is, in screen pixels, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel movement in this frame: y positive away from the user (scroll up).</summary>
    public Vector2 Wheel { get; set; }

    /// <summary>
    /// The characters typed in this frame and not yet taken, in order; empty when none. Setting it
    /// replaces them (after any keys already in the frame).
    /// </summary>
    public string TypedText
    {
        get => _typed ??= BuildTyped();
        set
        {
            TakeAll(InputEventKind.Character, Key.None);
            Type(value);
        }
    }

    public bool Control { get; set; }
    public bool Shift { get; set; }

    /// <summary>Escape or the full back key went down in this frame: whatever is in front closes.</summary>
    public bool BackPressed => KeyDown(Key.Escape) || KeyDown(Key.Back);

    /// <summary>The full back key (the mouse's back button, Alt+Left) went down in this frame.</summary>
    public bool FullBackPressed => KeyDown(Key.Back);

    /// <summary>The forward key (the mouse's forward button, Alt+Right) went down in this frame.</summary>
    public bool ForwardPressed => KeyDown(Key.Forward);

    /// <summary>Takes every press of one key out of the frame: what acted on it used it up.</summary>
    public void TakeKey(Key key) => TakeAll(InputEventKind.Key, key);

    /// <summary>Takes Escape and the full back key out of the frame: what closed on them used them up.</summary>
    public void TakeBack()
    {
        TakeAll(InputEventKind.Key, Key.Escape);
        TakeAll(InputEventKind.Key, Key.Back);
    }

    /// <summary>The key went down (or repeated) in this frame and nobody took it.</summary>
    public bool KeyDown(Key key)
    {
        foreach (var e in Events)
            if (e.Kind == InputEventKind.Key && e.Key == key) return true;
        return false;
    }

    public bool KeyHeld(Key key) => _held[(int)key];

    /// <summary>True when the user did nothing in this frame: no press, hold, release, move, wheel, key or text.</summary>
    public bool IsQuiet =>
        _events.Count == 0 && !PointerHeld && Wheel == Vector2.Zero
        && PointerPosition == _previousPointer && Array.IndexOf(_held, true) < 0;

    /// <summary>Adds a key going down; <paramref name="down"/> false takes every press of that key out of the frame.</summary>
    public void SetKeyDown(Key key, bool down = true)
    {
        if (down) Add(InputEvent.Pressed(key));
        else TakeAll(InputEventKind.Key, key);
    }

    public void SetKeyHeld(Key key, bool held = true) => _held[(int)key] = held;

    /// <summary>Adds typed characters, in order.</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes()) Add(InputEvent.Typed(rune));
    }

    public void Type(Rune character) => Add(InputEvent.Typed(character));

    /// <summary>Adds a press of the primary pointer at a point; the pointer position is set separately.</summary>
    public void PressPointer(Vector2 at) => Add(InputEvent.Down(at));

    /// <summary>Adds a press of the secondary (right) button at a point.</summary>
    public void PressSecondary(Vector2 at) => Add(InputEvent.SecondaryDown(at));

    /// <summary>Adds a release of the primary pointer at a point.</summary>
    public void ReleasePointer(Vector2 at) => Add(InputEvent.Up(at));

    public void Add(InputEvent e)
    {
        _events.Add(e);
        if (e.Kind == InputEventKind.Character) _typed = null;
    }

    /// <summary>Takes an event out of the frame: later readers no longer see it.</summary>
    public void Take(int index)
    {
        var span = CollectionsMarshal.AsSpan(_events);
        if (span[index].Kind == InputEventKind.Character) _typed = null;
        span[index] = default;
    }

    /// <summary>Clears everything that only lasts one frame; held state stays.</summary>
    public void BeginFrame()
    {
        _previousPointer = PointerPosition;
        _events.Clear();
        _typed = "";
        Wheel = Vector2.Zero;
    }

    private bool Any(InputEventKind kind)
    {
        foreach (var e in Events)
            if (e.Kind == kind) return true;
        return false;
    }

    private void TakeAll(InputEventKind kind, Key key)
    {
        var span = CollectionsMarshal.AsSpan(_events);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Kind == kind && span[i].Key == key) Take(i);
    }

    private string BuildTyped()
    {
        _typedBuilder.Clear();
        Span<char> units = stackalloc char[2];
        foreach (var e in Events)
        {
            if (e.Kind != InputEventKind.Character) continue;
            int n = e.Character.EncodeToUtf16(units);
            _typedBuilder.Append(units[..n]);
        }
        return _typedBuilder.Length == 0 ? "" : _typedBuilder.ToString();
    }
}

/// <summary>Fills the input state at the start of each frame (a window backend or a test script).</summary>
public interface IInputSource
{
    void Sample(InputState state);
}
