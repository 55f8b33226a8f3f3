using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>
/// What the user did in this frame. Positions are screen pixels, origin bottom-left, y up.
/// Filled once per frame by the host's input source; read by everything else.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.Zero + 1;
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private Vector2 _previousPointer = new(float.NaN, float.NaN);

    /// <summary>The primary pointer (left mouse button or first touch) went down in this frame.</summary>
    public bool PointerDown { get; set; }

    /// <summary>The primary pointer is held down.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>The primary pointer was released in this frame.</summary>
    public bool PointerUp { get; set; }

    /// <summary>Where the pointer is, in screen pixels, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel movement in this frame: y positive away from the user (scroll up).</summary>
    public Vector2 Wheel { get; set; }

    /// <summary>Characters typed in this frame, in order; empty when none.</summary>
    public string TypedText { get; set; } = "";

    public bool Control { get; set; }
    public bool Shift { get; set; }

    /// <summary>The back key (Escape) went down in this frame.</summary>
    public bool BackPressed => KeyDown(Key.Escape);

    public bool KeyDown(Key key) => _down[(int)key];
    public bool KeyHeld(Key key) => _held[(int)key];

    /// <summary>True when the user did nothing in this frame: no press, hold, release, move, wheel, key or text.</summary>
    public bool IsQuiet =>
        !PointerDown && !PointerHeld && !PointerUp && Wheel == Vector2.Zero && TypedText.Length == 0
        && PointerPosition == _previousPointer && Array.IndexOf(_down, true) < 0 && Array.IndexOf(_held, true) < 0;

    public void SetKeyDown(Key key, bool down = true) => _down[(int)key] = down;
    public void SetKeyHeld(Key key, bool held = true) => _held[(int)key] = held;

    /// <summary>Clears everything that only lasts one frame; held state stays.</summary>
    public void BeginFrame()
    {
        _previousPointer = PointerPosition;
        Array.Clear(_down);
        PointerDown = false;
        PointerUp = false;
        Wheel = Vector2.Zero;
        TypedText = "";
    }
}

/// <summary>Fills the input state at the start of each frame (a window backend or a test script).</summary>
public interface IInputSource
{
    void Sample(InputState state);
}
