namespace BuildingActs.Engine;

/// <summary>A rectangle of colour, optionally rounded, or a sprite tinted by the colour.</summary>
public sealed class Image : Graphic, IFadeable
{
    [SceneField(Optional = true)] private Sprite? _sprite;
    [SceneField] private float _cornerRadius;
    [SceneField] private bool _preserveAspect = true;
    [SceneField] private Color _outlineColor = Color.Clear;
    [SceneField] private float _outlineWidth;

    public Sprite? Sprite { get => _sprite; set => _sprite = value; }

    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get => _cornerRadius; set => _cornerRadius = value; }

    /// <summary>A sprite keeps its proportions inside the rectangle.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => _preserveAspect = value; }

    /// <summary>A border drawn over the fill (canvas units); none when the width is 0.</summary>
    public void SetOutline(Color color, float width) { _outlineColor = color; _outlineWidth = width; }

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
        if (_outlineWidth > 0 && _outlineColor.A > 0)
            list.StrokeRect(rect, Faded(_outlineColor, groupAlpha), _outlineWidth * scale, _cornerRadius * scale);
    }
}

/// <summary>A texture shown as it is, or a part of it (UV rectangle in 0..1, origin top-left).</summary>
public sealed class RawImage : Graphic
{
    [SceneField(Optional = true)] private Texture? _texture;
    [SceneField] private Rect _uvRect = new(0, 0, 1, 1);
    [SceneField] private float _cornerRadius;

    public Texture? Texture { get => _texture; set => _texture = value; }
    public Rect UvRect { get => _uvRect; set => _uvRect = value; }
    public float CornerRadius { get => _cornerRadius; set => _cornerRadius = value; }

    protected internal override void Draw(DrawList list, Rect rect, float groupAlpha)
    {
        if (_texture == null || _texture.IsReleased) return;
        var source = new Rect(_uvRect.X * _texture.Width, _uvRect.Y * _texture.Height, _uvRect.Width * _texture.Width, _uvRect.Height * _texture.Height);
        list.DrawTexture(_texture, rect, source, Faded(Color, groupAlpha), _cornerRadius * Transform.WorldScale.X);
    }
}
