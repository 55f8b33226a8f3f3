using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>The state of one pointer gesture, handed to every handler it reaches.</summary>
public sealed class PointerEvent
{
    /// <summary>Where the pointer is now, in screen pixels, y up.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Wheel movement (y positive: scroll up, away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    public bool Control { get; set; }

    public bool Shift { get; set; }

    /// <summary>1 for a single press, 2 for the second of a double click, 3 for a triple; presses
    /// close in time and place count on (<see cref="EventSystem.MultiClickTime"/>).</summary>
    public int ClickCount { get; set; } = 1;

    /// <summary>The object that took the press (and gets its release and click).</summary>
    public SceneObject? PressTarget { get; set; }

    /// <summary>The object that took the drag, kept until release.</summary>
    public SceneObject? DragTarget { get; set; }

    public bool Dragging { get; set; }

    /// <summary>False once the gesture became a drag elsewhere: no click follows.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>What was under the pointer when the event was made, front-most first.</summary>
    public HitResult CurrentHit { get; set; }
}

/// <summary>One object under the pointer, as the hit-tester found it.</summary>
public readonly record struct HitResult(SceneObject Object, Graphic Graphic, int Order)
{
    public bool IsValid => Object is not null;
}
