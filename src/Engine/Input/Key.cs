namespace BuildingActs.Engine;

/// <summary>Keys the engine reports. Escape doubles as the back key.</summary>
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
    V,
    X,
    Plus,
    Minus,
    Zero,
    F3,
}
