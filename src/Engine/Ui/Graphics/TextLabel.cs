using System.Numerics;

namespace BuildingActs.Engine;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum TextOverflow
{
    /// <summary>Lines past the rectangle are drawn anyway.</summary>
    Overflow,
    /// <summary>Lines that do not fit whole are left out, and the last shown line ends in "…".</summary>
    Ellipsis,
}

/// <summary>
/// Text in a font and size (canvas units), wrapped at word boundaries to the rectangle's width,
/// aligned inside it, with rich-text bold (&lt;b&gt;…&lt;/b&gt;). The layout is cached and redone only
/// when the text, the font or the width changes.
/// </summary>
public sealed class TextLabel : Graphic
{
    [SceneField] private string _text = "";
    [SceneField(Optional = true)] private FontFace? _font;
    [SceneField(Optional = true)] private FontFace? _boldFont;
    [SceneField] private float _fontSize = 40;
    [SceneField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [SceneField] private bool _wrap = true;
    [SceneField] private bool _richText = true;
    [SceneField] private TextOverflow _overflow = TextOverflow.Overflow;
    [SceneField] private int _maxLines;
    [SceneField] private float _lineSpacing = 1f;

    private readonly TextLayout _layout = new();

    public TextLabel() => ReceivesHits = false;

    public string Text { get => _text; set { value ??= ""; if (_text != value) { _text = value; Changed(); } } }
    public FontFace? Font { get => _font; set { if (_font != value) { _font = value; Changed(); } } }
    public FontFace? BoldFont { get => _boldFont; set { if (_boldFont != value) { _boldFont = value; Changed(); } } }
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; Changed(); } } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; NoteDrawnChange(); } } }
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; Changed(); } } }
    public bool RichText { get => _richText; set { if (_richText != value) { _richText = value; Changed(); } } }
    public TextOverflow Overflow { get => _overflow; set { if (_overflow != value) { _overflow = value; Changed(); } } }

    /// <summary>At most this many lines are shown (0: no limit); the last one ends in "…" when text is cut.</summary>
    public int MaxLines { get => _maxLines; set { if (_maxLines != value) { _maxLines = value; Changed(); } } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; Changed(); } } }

    /// <summary>The font in use: this label's, or the scene's default.</summary>
    public FontFace? EffectiveFont => _font ?? Scene.DefaultFont;
    private FontFace? EffectiveBold => _boldFont ?? Scene.DefaultBoldFont ?? EffectiveFont;

    /// <summary>Width of the widest line without wrapping, in canvas units.</summary>
    public float PreferredWidth => Layout(float.PositiveInfinity).MaxWidth;

    /// <summary>Height of the text wrapped at the current width, in canvas units.</summary>
    public float PreferredHeight => Layout(_wrap ? Transform.Width : float.PositiveInfinity).Height;

    /// <summary>Height of the text wrapped at <paramref name="width"/>, for sizing a box before it is laid out.</summary>
    public float HeightAt(float width) => Layout(_wrap ? width : float.PositiveInfinity).Height;

    /// <summary>The text as shown, without rich-text tags (tests read it).</summary>
    public string PlainText => _richText ? TextLayout.StripTags(_text) : _text;

    /// <summary>Lines as laid out at the current width (tests and measuring).</summary>
    public int LineCount => Layout(_wrap ? Transform.Width : float.PositiveInfinity).Lines.Count;

    /// <summary>Throws the cached layout away, as a change would (a check drawing a frame from scratch).</summary>
    internal void ForgetLayout() => Changed();

    private void Changed()
    {
        _layout.Invalidate();
        if (SceneObject == null) return;
        NoteDrawnChange();
        Transform.MarkLayoutDirty();
        Transform.InvalidateBounds();   // whether the text runs past the rectangle may have changed
    }

    /// <summary>Overflowing text is drawn past the rectangle, so its subtree must not be skipped by bounds.</summary>
    internal override bool DrawsOutsideRect
    {
        get
        {
            if (_overflow != TextOverflow.Overflow || _text.Length == 0 || EffectiveFont == null || SceneObject == null) return false;
            var layout = Layout(_wrap ? Transform.Width : float.PositiveInfinity);
            return layout.Height > Transform.Height + 0.5f || layout.MaxWidth > Transform.Width + 0.5f;
        }
    }

    private TextLayout Layout(float width)
    {
        var font = EffectiveFont;
        if (font != null)
        {
            float heightLimit = _overflow == TextOverflow.Ellipsis && SceneObject != null ? Transform.Height : float.PositiveInfinity;
            _layout.Update(_text, _richText, font, EffectiveBold ?? font, _fontSize, _lineSpacing, width, _maxLines,
                _overflow == TextOverflow.Ellipsis ? heightLimit : float.PositiveInfinity);
        }
        return _layout;
    }

    protected internal override void Draw(DrawList list, Rect rect, float groupAlpha)
    {
        var font = EffectiveFont;
        if (font == null || _text.Length == 0) return;
        var scale = Transform.WorldScale;
        var layout = Layout(_wrap ? rect.Width / scale.X : float.PositiveInfinity);
        if (layout.Lines.Count == 0) return;
        float pixelSize = _fontSize * scale.Y;
        float lineHeight = layout.LineHeight * scale.Y;
        float textHeight = layout.Height * scale.Y;
        float top = _alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.YMax,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => rect.Y + (rect.Height + textHeight) / 2,
            _ => rect.Y + textHeight,
        };
        var color = Faded(Color, groupAlpha);
        var bold = EffectiveBold ?? font;
        FontFace? current = null;
        for (int l = 0; l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            float lineWidth = line.Width * scale.X;
            float left = _alignment switch
            {
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => rect.X + (rect.Width - lineWidth) / 2,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax - lineWidth,
                _ => rect.X,
            };
            // Whole pixels for the baseline keep the glyphs sharp.
            float baseline = MathF.Round(top - l * lineHeight - font.Ascent * pixelSize - (lineHeight - font.LineHeight * pixelSize) / 2);
            for (int g = line.Start; g < line.Start + line.Count; g++)
            {
                var glyph = layout.Glyphs[g];
                if (glyph.Codepoint == ' ') continue;
                var face = glyph.Bold ? bold : font;
                if (face != current) { list.BeginGlyphs(face, pixelSize, color); current = face; }
                list.AddGlyph(glyph.Codepoint, new Vector2(MathF.Round(left + glyph.X * scale.X), baseline));
            }
        }
    }
}
