namespace BuildingActs.Engine;

/// <summary>
/// Something a canvas draws in its rectangle. Graphics draw in hierarchy order (a child over its
/// parent) and, when <see cref="ReceivesHits"/>, are what the pointer hit-tester finds.
/// </summary>
public abstract class Graphic : Component
{
    [SceneField] private Color _color = Color.White;
    [SceneField] private bool _receivesHits = true;

    public Color Color { get => _color; set { if (!_color.Equals(value)) { _color = value; NoteDrawnChange(); } } }

    /// <summary>Whether the pointer hit-tester finds this graphic.</summary>
    public bool ReceivesHits { get => _receivesHits; set => _receivesHits = value; }

    /// <summary>The colour's alpha; fading animates it.</summary>
    public float Alpha { get => _color.A; set => Color = _color with { A = value }; }

    /// <summary>Tells the scene that this graphic draws differently now (not while it is being built).</summary>
    protected void NoteDrawnChange()
    {
        if (SceneObject != null) Scene.NoteDrawnChange();
    }

    /// <summary>Adds this graphic's drawing, given its rectangle in screen pixels and the alpha of its groups.</summary>
    protected internal abstract void Draw(DrawList list, Rect rect, float groupAlpha);

    /// <summary>Whether a screen point counts as a hit; never outside the rectangle (hit-testing skips subtrees by their bounds).</summary>
    protected internal virtual bool Hit(Rect rect, System.Numerics.Vector2 point) => rect.Contains(point);

    /// <summary>True for a graphic that draws beyond its rectangle: its subtree is never skipped by bounds.</summary>
    internal virtual bool DrawsOutsideRect => false;

    protected Color Faded(Color c, float groupAlpha) => c with { A = c.A * groupAlpha };
}
