namespace BuildingActs.Engine;

/// <summary>Finds what lies under a screen point on the canvas of its object, front-most first.</summary>
public sealed class PointerHitTester : Component
{
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Adds the hits under the event's position to the list, front-most first.</summary>
    public void HitTest(PointerEvent e, List<HitResult> results)
    {
        var canvas = Canvas;
        if (canvas == null || !IsActiveAndEnabled) return;
        CanvasSystem.HitTest(canvas.SceneObject, e.Position, results);
    }
}
