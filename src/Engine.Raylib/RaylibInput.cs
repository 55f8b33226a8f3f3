using System.Numerics;
using System.Text;

namespace BuildingActs.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>The window's mouse, wheel and keyboard as the engine's input, sampled once per frame.</summary>
public sealed class RaylibInput : IInputSource
{
    private readonly StringBuilder _typed = new();
    private readonly PressedKeys _pressed = new();

    public void Sample(InputState state)
    {
        Collect();
        var render = new Vector2(GetRenderWidth(), GetRenderHeight());
        var screen = new Vector2(GetScreenWidth(), GetScreenHeight());
        state.PointerPosition = ToEngine(GetMousePosition(), screen, render);
        state.PointerDown = IsMouseButtonPressed(MouseButton.Left);
        state.PointerHeld = IsMouseButtonDown(MouseButton.Left);
        state.PointerUp = IsMouseButtonReleased(MouseButton.Left);
        state.Wheel = GetMouseWheelMoveV(); // y positive: scrolled up, as the engine wants
        state.TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        _typed.Clear();
        state.Control = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl)
            || (OperatingSystem.IsMacOS() && (IsKeyDown(KeyboardKey.LeftSuper) || IsKeyDown(KeyboardKey.RightSuper)));
        state.Shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        foreach (var binding in KeyBinding.All) binding.Sample(state, _pressed);
        _pressed.Clear();
    }

    /// <summary>
    /// Takes the key presses and characters raylib queued in its last poll, which the next poll
    /// would drop, and tells whether the user did anything in that poll. A window at rest calls it
    /// after each poll, so no tap or key is lost between polls.
    /// </summary>
    internal bool Collect()
    {
        int before = _pressed.Count + _typed.Length;
        _pressed.Read();
        ReadTypedText();
        return _pressed.Count + _typed.Length > before
            || GetMouseDelta() != Vector2.Zero || GetMouseWheelMoveV() != Vector2.Zero
            || IsMouseButtonPressed(MouseButton.Left) || IsMouseButtonDown(MouseButton.Left) || IsMouseButtonReleased(MouseButton.Left)
            || KeyBinding.AnyHeld();
    }

    /// <summary>
    /// raylib reports the mouse in screen units, the engine works in render pixels (more of them
    /// on a HiDPI display), origin bottom-left.
    /// </summary>
    internal static Vector2 ToEngine(Vector2 mouse, Vector2 screenSize, Vector2 renderSize)
    {
        var scale = screenSize.X > 0 && screenSize.Y > 0 ? renderSize / screenSize : Vector2.One;
        var pixels = mouse * scale;
        return new Vector2(pixels.X, renderSize.Y - pixels.Y);
    }

    private void ReadTypedText()
    {
        Span<char> units = stackalloc char[2];
        for (int cp = GetCharPressed(); cp != 0; cp = GetCharPressed())
        {
            if (!Rune.TryCreate(cp, out var rune)) continue;
            int count = rune.EncodeToUtf16(units);
            _typed.Append(units[..count]);
        }
    }
}
