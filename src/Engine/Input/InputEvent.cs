using System.Numerics;
using System.Text;

namespace BuildingActs.Engine;

public enum InputEventKind : byte
{
    /// <summary>Taken by a handler; nobody else sees it.</summary>
    None,
    /// <summary>A typed character.</summary>
    Character,
    /// <summary>A key went down (or repeated while held).</summary>
    Key,
    /// <summary>The primary pointer went down.</summary>
    PointerDown,
    /// <summary>The primary pointer was released.</summary>
    PointerUp,
    /// <summary>The secondary (right) button went down.</summary>
    SecondaryDown,
}

/// <summary>
/// One thing the user did, in the order it happened within a frame: "a", "b", Enter is a different
/// edit from Enter, "a", "b", and a press and release in one frame is still a click.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key, Rune Character, Vector2 Position)
{
    public static InputEvent Typed(Rune c) => new(InputEventKind.Character, Key.None, c, default);
    public static InputEvent Pressed(Key key) => new(InputEventKind.Key, key, default, default);
    public static InputEvent Down(Vector2 at) => new(InputEventKind.PointerDown, Key.None, default, at);
    public static InputEvent Up(Vector2 at) => new(InputEventKind.PointerUp, Key.None, default, at);
    public static InputEvent SecondaryDown(Vector2 at) => new(InputEventKind.SecondaryDown, Key.None, default, at);

    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerUp;
}
