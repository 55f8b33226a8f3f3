using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>A short text drawn as an icon (a zoom step such as "1,5×"), centred and scaled to the image's height.</summary>
public sealed class TextSprite : Sprite
{
    private readonly FontFace _font;
    private readonly string _text;
    private readonly float _heightShare;

    /// <param name="heightShare">Font size as a share of the rectangle's height.</param>
    public TextSprite(string name, FontFace font, string text, float heightShare = 0.5f) : base(name)
    {
        _font = font;
        _text = text;
        _heightShare = heightShare;
    }

    public string Text => _text;

    public override void Draw(DrawList list, Rect rect, Color tint)
    {
        float size = rect.Height * _heightShare;
        float width = _font.Measure(_text) * size;
        if (width > rect.Width && width > 0) { size *= rect.Width / width; width = rect.Width; }
        float x = rect.X + (rect.Width - width) / 2;
        // Digits stand about 0.72 em tall: centre them, not the whole line box.
        float baseline = MathF.Round(rect.Center.Y - 0.36f * size);
        list.BeginGlyphs(_font, size, tint);
        foreach (var c in _text)
        {
            if (c != ' ') list.AddGlyph(c, new Vector2(MathF.Round(x), baseline));
            x += _font.Advance(c) * size;
        }
    }
}
