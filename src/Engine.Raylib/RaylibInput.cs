using System.Numerics;

namespace BuildingActs.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// The window's mouse, wheel and keyboard as the engine's input, sampled once per frame. It may be
/// made before the window opens, and takes the window's events once attached to the open window.
/// Presses, releases, keys and characters reach the frame in the order they happened, however many
/// came since the last frame (<see cref="WindowEventHook"/>); where the hook
/// cannot be installed they are read from raylib's state and queues after every poll.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly WindowInputQueue _queue = new();
    private bool _hooked;
    private readonly int[] _keys = new int[32], _characters = new int[32];
    private bool _buttonDown, _rightDown;

    /// <summary>Puts the window's event callbacks in place, once the window is open.</summary>
    internal void Attach() => _hooked = WindowEventHook.TryInstall(_queue);

    /// <summary>True when every event comes through the window's own callbacks.</summary>
    internal bool Hooked => _hooked;

    public void Sample(InputState state)
    {
        Collect();
        var render = new Vector2(GetRenderWidth(), GetRenderHeight());
        var screen = new Vector2(GetScreenWidth(), GetScreenHeight());
        _queue.DrainInto(state, screen, render);
        state.PointerPosition = ToEngine(GetMousePosition(), screen, render);
        state.PointerHeld = _hooked ? IsMouseButtonDown(MouseButton.Left) : _buttonDown;
        state.Wheel = GetMouseWheelMoveV(); // y positive: scrolled up, as the engine wants
        state.Control = IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl)
            || (OperatingSystem.IsMacOS() && (IsKeyDown(KeyboardKey.LeftSuper) || IsKeyDown(KeyboardKey.RightSuper)));
        state.Shift = IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift);
        foreach (var binding in KeyBinding.All) binding.SampleHeld(state);
    }

    /// <summary>
    /// Takes what raylib's last poll brought that the next poll would drop, and tells whether the
    /// user did anything that no frame has had yet. A window at rest calls it after each poll, so no
    /// tap or key is lost between polls; reading the same poll twice adds nothing.
    /// NOTE: with the hook, events are queued during the poll itself, before this looks: any event
    /// still queued wakes the window, or a key typed (or a click made) within one poll would wait for
    /// the next thing that moves.
    /// </summary>
    internal bool Collect()
    {
        if (!_hooked) ReadRaylibQueues();
        return _queue.Count > 0
            || GetMouseDelta() != Vector2.Zero || GetMouseWheelMoveV() != Vector2.Zero
            || IsMouseButtonPressed(MouseButton.Left) || IsMouseButtonDown(MouseButton.Left) || IsMouseButtonReleased(MouseButton.Left)
            || IsMouseButtonPressed(MouseButton.Right)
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

    /// <summary>
    /// Without the hook: raylib's key and character queues (drained, so a second read of one poll
    /// finds them empty), its repeats, and the button's state compared with the last one seen. A press
    /// and release within one poll cannot be seen this way.
    /// </summary>
    private void ReadRaylibQueues()
    {
        int keys = 0, characters = 0;
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
            if (keys < _keys.Length) _keys[keys++] = k;
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (characters < _characters.Length) _characters[characters++] = c;
        bool alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        _queue.AddInterleaved(_keys.AsSpan(0, keys), _characters.AsSpan(0, characters), alt);
        foreach (var binding in KeyBinding.All)
            if (binding.RepeatedInLastPoll()) _queue.AddKey((int)binding.FirstKey, repeat: true, alt);

        if (IsMouseButtonPressed((MouseButton)WindowInputQueue.BackButton)) _queue.Add(new WindowInput(WindowInputKind.Back, 0, default));
        if (IsMouseButtonPressed((MouseButton)WindowInputQueue.ForwardButton)) _queue.Add(new WindowInput(WindowInputKind.Forward, 0, default));
        bool down = IsMouseButtonDown(MouseButton.Left);
        if (down != _buttonDown)
            _queue.Add(new WindowInput(down ? WindowInputKind.ButtonDown : WindowInputKind.ButtonUp, 0, GetMousePosition()));
        _buttonDown = down;
        bool right = IsMouseButtonDown(MouseButton.Right);
        if (right && !_rightDown) _queue.Add(new WindowInput(WindowInputKind.SecondaryDown, 0, GetMousePosition()));
        _rightDown = right;
    }
}
