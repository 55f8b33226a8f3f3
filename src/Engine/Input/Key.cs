namespace BuildingActs.Engine;

/// <summary>
/// Keys the engine reports. Escape closes what is in front; <see cref="Back"/> is the full back key
/// (a phone's), which the desktop gives as the mouse's back button and Alt+Left.
/// </summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Tab,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    PageUp,
    PageDown,
    Space,
    A,
    C,
    F,
    G,
    I,
    V,
    X,
    Plus,
    Minus,
    Zero,
    F3,
    Back,
}
