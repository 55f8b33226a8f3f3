using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>
/// Input for the headless host: each queued step is one frame of input; with no step queued
/// the pointer stays where it was and nothing new happens.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _frames = new();
    private Vector2 _position;
    private bool _held;

    public int Pending => _frames.Count;

    /// <summary>Queues one frame of input.</summary>
    public void Enqueue(Action<InputState> frame) => _frames.Enqueue(frame);

    public void PointerDown(Vector2 at, bool shift = false) => Enqueue(s => { _position = at; _held = true; s.Shift = shift; s.PressPointer(at); });
    public void PointerMove(Vector2 to) => Enqueue(s => _position = to);
    public void PointerUp(Vector2 at) => Enqueue(s => { _position = at; _held = false; s.ReleasePointer(at); });

    /// <summary>A press and its release within one frame, as a quick click or a touchpad tap arrives.</summary>
    public void Click(Vector2 at) => Enqueue(s => { _position = at; _held = false; s.PressPointer(at); s.ReleasePointer(at); });

    /// <summary>A press of the secondary (right) button.</summary>
    public void RightClick(Vector2 at) => Enqueue(s => { _position = at; s.PressSecondary(at); });

    /// <summary>One frame of typing: the characters, then the keys, in that order.</summary>
    public void Type(string text, params Key[] thenKeys) => Enqueue(s =>
    {
        s.Type(text);
        foreach (var key in thenKeys) s.SetKeyDown(key);
    });

    public void Wheel(Vector2 at, float delta, bool control) =>
        Enqueue(s => { _position = at; s.Wheel = new Vector2(0, delta); s.Control = control; });

    public void Sample(InputState state)
    {
        // Modifiers are scripted per frame.
        state.Control = false;
        state.Shift = false;
        if (_frames.TryDequeue(out var frame))
            frame(state);
        state.PointerPosition = _position;
        state.PointerHeld = _held;
    }
}
