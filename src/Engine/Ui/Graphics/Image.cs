namespace BuildingActs.Engine;

/// <summary>A rectangle of colour, optionally rounded, or a sprite tinted by the colour.</summary>
public sealed class Image : Graphic, IFadeable
{
    [SceneField(Optional = true)] private Sprite? _sprite;
    [SceneField] private float _cornerRadius;
    // A sprite keeps its proportions inside the rectangle.
    [SceneField] private bool _preserveAspect = true;

    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; NoteDrawnChange(); } } }

    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get => _cornerRadius; set { if (_cornerRadius != value) { _cornerRadius = value; NoteDrawnChange(); } } }

    protected internal override void Draw(DrawList list, Rect rect, float groupAlpha)
    {
        var color = Faded(Color, groupAlpha);
        float scale = Transform.WorldScale.X;
        if (_sprite == null)
        {
            if (color.A > 0) list.FillRect(rect, color, _cornerRadius * scale);
        }
        else if (_sprite is TextureSprite t && _preserveAspect && t.Region.Height > 0)
        {
            float aspect = t.Region.Width / t.Region.Height;
            float w = rect.Width, h = rect.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            _sprite.Draw(list, new Rect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h), color);
        }
        else _sprite.Draw(list, rect, color);
    }
}
