using System.Numerics;

namespace BuildingActs.Engine;

public enum DrawKind
{
    /// <summary>A filled rectangle, rounded by <see cref="DrawCommand.Radius"/>.</summary>
    Rect,
    /// <summary>A rectangle's outline of <see cref="DrawCommand.Thickness"/>, rounded by Radius.</summary>
    RectOutline,
    /// <summary>A texture (or part of it, <see cref="DrawCommand.Source"/>) stretched over Rect, tinted by Color.</summary>
    Texture,
    /// <summary>Glyphs Start..Start+Count of <see cref="DrawList.Glyphs"/> in Font at FontSize pixels.</summary>
    Glyphs,
    /// <summary>A polyline through points Start..Start+Count of <see cref="DrawList.Points"/>, Thickness wide.</summary>
    Polyline,
    /// <summary>A filled triangle A, B, C (any winding).</summary>
    Triangle,
    /// <summary>
    /// A filled polygon through points Start..Start+Count of <see cref="DrawList.Points"/> (any winding), every edge of
    /// which faces the mean of its points: any convex polygon, or a star about its centre. One shape, so its edge is
    /// smoothed once and no seam shows inside it.
    /// </summary>
    Polygon,
    /// <summary>A filled circle at A with Radius; with Thickness &gt; 0 a ring of that width.</summary>
    Circle,
    /// <summary>Clip what follows to Rect (intersected with the clip in force) until the matching PopClip.</summary>
    PushClip,
    PopClip,
    /// <summary>Blend what follows with <see cref="DrawCommand.Blend"/> until the matching EndBlend.</summary>
    BeginBlend,
    EndBlend,
}

/// <summary>
/// How a drawn colour meets what is under it. In Multiply and Screen the colour's alpha is how
/// strongly it acts (0 leaves the pixels as they are); textures and glyphs are taken as opaque there.
/// </summary>
public enum Blend
{
    /// <summary>Painted over, seen through by its alpha.</summary>
    Alpha,
    /// <summary>Darkens by the colour: white takes the colour, black stays black (ink under a marker).</summary>
    Multiply,
    /// <summary>Lightens by the colour: black takes the colour, white stays white (Multiply on dark paper).</summary>
    Screen,
}

/// <summary>One drawing operation. Coordinates are screen pixels, origin bottom-left, y up.</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Rect Rect;
    public Color Color;
    public float Radius;
    public float Thickness;
    public Texture? Texture;
    /// <summary>Part of the texture in texels, origin top-left, y down (the image's own orientation).</summary>
    public Rect Source;
    public FontFace? Font;
    public float FontSize;
    public int Start;
    public int Count;
    public Vector2 A, B, C;
    public Blend Blend;
}

/// <summary>A character placed on the screen: its baseline's left end, in screen pixels, y up.</summary>
public struct GlyphPlacement
{
    public int Codepoint;
    public Vector2 Baseline;
}

/// <summary>
/// What a frame draws, in order, back to front. Built anew every frame into reused buffers, so a
/// frame at rest allocates nothing; the window backend executes it, the headless host inspects it.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private GlyphPlacement[] _glyphs = new GlyphPlacement[4096];
    private Vector2[] _points = new Vector2[256];
    private SceneObject?[]? _owners;
    private int _clipDepth;
    private bool _blending;

    public int Count { get; private set; }
    public int GlyphCount { get; private set; }
    public int PointCount { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, Count);
    public ReadOnlySpan<GlyphPlacement> Glyphs => _glyphs.AsSpan(0, GlyphCount);
    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, PointCount);

    /// <summary>
    /// Whether each command remembers the object that drew it (<see cref="OwnerOf"/>), so a check
    /// can name what drew differently. Off in the window.
    /// </summary>
    public bool TracksOwners
    {
        get => _owners != null;
        set => _owners = value ? _owners ?? new SceneObject?[_commands.Length] : null;
    }

    /// <summary>The object whose commands are being added; set by the draw stage while owners are tracked.</summary>
    internal SceneObject? CurrentOwner { get; set; }

    /// <summary>The object that drew the command (none for commands not drawn by a scene object, or when owners are not tracked).</summary>
    public SceneObject? OwnerOf(int command) => _owners != null && command < Count ? _owners[command] : null;

    /// <summary>Colour the frame is cleared to before drawing.</summary>
    public Color Background { get; set; } = Color.White;

    public void Clear()
    {
        Count = GlyphCount = PointCount = 0;
        _clipDepth = 0;
        _blending = false;
        CurrentOwner = null;
    }

    public void FillRect(Rect rect, Color color, float radius = 0) =>
        Add(new DrawCommand { Kind = DrawKind.Rect, Rect = rect, Color = color, Radius = radius });

    public void StrokeRect(Rect rect, Color color, float thickness, float radius = 0) =>
        Add(new DrawCommand { Kind = DrawKind.RectOutline, Rect = rect, Color = color, Thickness = thickness, Radius = radius });

    public void DrawTexture(Texture texture, Rect rect, Rect source, Color tint, float radius = 0) =>
        Add(new DrawCommand { Kind = DrawKind.Texture, Texture = texture, Rect = rect, Source = source, Color = tint, Radius = radius });

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Add(new DrawCommand { Kind = DrawKind.Triangle, A = a, B = b, C = c, Color = color });

    public void Circle(Vector2 center, float radius, Color color, float ringThickness = 0) =>
        Add(new DrawCommand { Kind = DrawKind.Circle, A = center, Radius = radius, Color = color, Thickness = ringThickness });

    /// <summary>Starts a filled polygon (<see cref="DrawKind.Polygon"/>); add its points with <see cref="AddPoint"/>.</summary>
    public void BeginPolygon(Color color)
    {
        Add(new DrawCommand { Kind = DrawKind.Polygon, Color = color, Start = PointCount });
    }

    /// <summary>Starts a polyline; add its points with <see cref="AddPoint"/>.</summary>
    public void BeginPolyline(Color color, float thickness)
    {
        Add(new DrawCommand { Kind = DrawKind.Polyline, Color = color, Thickness = thickness, Start = PointCount });
    }

    public void AddPoint(Vector2 point)
    {
        if (PointCount == _points.Length) Array.Resize(ref _points, _points.Length * 2);
        _points[PointCount++] = point;
        _commands[Count - 1].Count++;
    }

    /// <summary>Starts a run of glyphs; add them with <see cref="AddGlyph"/>.</summary>
    public void BeginGlyphs(FontFace font, float pixelSize, Color color)
    {
        Add(new DrawCommand { Kind = DrawKind.Glyphs, Font = font, FontSize = pixelSize, Color = color, Start = GlyphCount });
    }

    public void AddGlyph(int codepoint, Vector2 baseline)
    {
        if (GlyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
        _glyphs[GlyphCount++] = new GlyphPlacement { Codepoint = codepoint, Baseline = baseline };
        _commands[Count - 1].Count++;
    }

    public void PushClip(Rect rect)
    {
        _clipDepth++;
        Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = rect });
    }

    public void PopClip()
    {
        if (_clipDepth == 0) throw new InvalidOperationException("PopClip without PushClip.");
        _clipDepth--;
        Add(new DrawCommand { Kind = DrawKind.PopClip });
    }

    /// <summary>Blends what follows until <see cref="EndBlend"/>; blends do not nest.
    /// Prefer <see cref="Blended"/>, whose scope cannot be left open.</summary>
    public void BeginBlend(Blend blend)
    {
        if (_blending) throw new InvalidOperationException("BeginBlend inside a blend.");
        _blending = true;
        Add(new DrawCommand { Kind = DrawKind.BeginBlend, Blend = blend });
    }

    public void EndBlend()
    {
        if (!_blending) throw new InvalidOperationException("EndBlend without BeginBlend.");
        _blending = false;
        Add(new DrawCommand { Kind = DrawKind.EndBlend });
    }

    /// <summary>A blend for the commands added inside <c>using (list.Blended(...))</c>.</summary>
    public BlendScope Blended(Blend blend)
    {
        BeginBlend(blend);
        return new BlendScope(this);
    }

    /// <summary>Ends a blend that a drawing left open, so the next object draws plainly.</summary>
    internal void EndOpenBlend()
    {
        if (_blending) EndBlend();
    }

    private void Add(in DrawCommand command)
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        if (_owners != null)
        {
            if (_owners.Length < _commands.Length) Array.Resize(ref _owners, _commands.Length);
            _owners[Count] = CurrentOwner;
        }
        _commands[Count++] = command;
    }
}

/// <summary>Ends its blend when disposed; a struct, so a scope allocates nothing.</summary>
public readonly struct BlendScope(DrawList list) : IDisposable
{
    public void Dispose() => list.EndBlend();
}

/// <summary>Executes a frame's draw list: the window backend. The headless host has none.</summary>
public interface IRenderer
{
    void Render(DrawList list);
}
