namespace BuildingActs.Engine;

/// <summary>
/// The outline the engine draws around the control that has the keyboard, once the keyboard moved
/// it there (<see cref="EventSystem.FocusVisible"/>); a pointer press hides it. Drawn right after
/// the control's subtree, inside the clip of the list it lies in, in the colour the app gives.
/// </summary>
public sealed class FocusRing
{
    private readonly EventSystem _events;

    internal FocusRing(EventSystem events) => _events = events;

    public Color Color { get; set; } = new(0.15f, 0.45f, 0.95f);

    /// <summary>Line width and its distance outside the control, canvas units; the line is never thinner than 2 pixels.</summary>
    public float Width { get; set; } = 6;
    public float Gap { get; set; } = 4;

    /// <summary>The control the ring is drawn around now, or none.</summary>
    public SceneObject? Target =>
        _events is { FocusVisible: true, Selected: { } s, IsActiveAndEnabled: true } && s.IsAlive() && s.ActiveInHierarchy ? s : null;

    /// <summary>The ring's outer rectangle around a control's rectangle, in screen pixels.</summary>
    public Rect Around(SceneObject target, out float width, out float radius)
    {
        var rect = target.Transform.WorldRect;
        float scale = target.Transform.WorldScale.X;
        width = MathF.Max(2, MathF.Round(Width * scale));
        float gap = Gap * scale;
        float corner = target.GetComponent<Selectable>()?.TargetGraphic is Image { CornerRadius: > 0 } face ? face.CornerRadius * scale : 0;
        float grow = gap + width;
        radius = corner > 0 ? corner + grow : 0;
        return new Rect(rect.X - grow, rect.Y - grow, rect.Width + 2 * grow, rect.Height + 2 * grow);
    }

    internal void Draw(DrawList list, SceneObject target, float alpha)
    {
        var rect = Around(target, out float width, out float radius);
        list.StrokeRect(rect, Color with { A = Color.A * alpha }, width, radius);
    }
}
