using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// Draws a rectangle outline from a start point to a moving opposite corner, as one closed
/// five-point line through the line renderer on the same object. Hidden until <see cref="Create"/>.
/// </summary>
public sealed class DrawRectangle : Component
{
    public static DrawRectangle? Instance { get; private set; }

    public bool IsCreated;
    private LineRenderer? lineRenderer;
    private Vector2[] positions = new Vector2[5];

    protected override void OnCreated()
    {
        Instance = this;
        SceneObject.SetActive(false);
    }

    protected override void OnDisabled() => IsCreated = false;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts a new outline collapsed to the point (in the line renderer's units).</summary>
    public void Create(Vector2 startPosition)
    {
        lineRenderer ??= GetComponent<LineRenderer>()
                         ?? throw new InvalidOperationException($"{this} needs a line renderer on its object.");
        IsCreated = true;
        SceneObject.SetActive(true);
        positions = [startPosition, startPosition, startPosition, startPosition, startPosition];
        Redraw();
    }

    /// <summary>Moves the opposite corner; the outline runs start, same x at the new y, the corner, its x at the start y, start.</summary>
    public void UpdatePositions(Vector2 currentPosition)
    {
        var p0 = positions[0];
        positions[1] = new Vector2(p0.X, currentPosition.Y);
        positions[2] = currentPosition;
        positions[3] = new Vector2(currentPosition.X, p0.Y);
        positions[4] = p0;
        Redraw();
    }

    /// <summary>The start corner and the opposite corner, z = 0.</summary>
    public Vector3[] GetRectangleCorners() =>
        [new Vector3(positions[0], 0), new Vector3(positions[2], 0)];

    /// <summary>Hides the outline; the last one stays in the points until the next <see cref="Create"/>.</summary>
    public void Clear() => SceneObject.SetActive(false);

    /// <summary>The outline's points as the line renderer draws them.</summary>
    public IReadOnlyList<Vector2> Positions => positions;

    private void Redraw()
    {
        lineRenderer!.SetPoints(positions);
        // The line is drawn from its points every frame; a still scene must draw once more to show the change.
        Scene.KeepAwake();
    }
}
