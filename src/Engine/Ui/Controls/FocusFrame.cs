namespace BuildingActs.Engine;

/// <summary>
/// A rounded outline around its rectangle while the nearest control above it has the keyboard and
/// got it from the keyboard (<see cref="EventSystem.FocusVisible"/>). Takes no hits.
/// </summary>
public sealed class FocusFrame : Graphic
{
    [SceneField] private float _thickness = 5;
    [SceneField] private float _radius;

    public FocusFrame() => ReceivesHits = false;

    public float Thickness { get => _thickness; set => _thickness = value; }
    public float CornerRadius { get => _radius; set => _radius = value; }

    /// <summary>Whether the outline is drawn now.</summary>
    public bool Shown
    {
        get
        {
            var system = EventSystem.Of(Scene);
            if (system is not { FocusVisible: true, Selected: { } selected }) return false;
            var control = GetComponentInParent<Selectable>();
            return control != null && control.SceneObject == selected;
        }
    }

    protected internal override void Draw(DrawList list, Rect rect, float groupAlpha)
    {
        if (!Shown) return;
        float scale = Transform.WorldScale.X;
        list.StrokeRect(rect, Faded(Color, groupAlpha), _thickness * scale, _radius * scale);
    }

    protected internal override bool Hit(Rect rect, System.Numerics.Vector2 point) => false;
}
