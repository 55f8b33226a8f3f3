using System.Runtime.InteropServices;

namespace BuildingActs.Engine;

/// <summary>
/// A copy of a frame's draw list, to tell whether the next frame draws exactly the same: then a
/// window can stop drawing, or a renderer knows a frame would show what the window shows already.
/// The copy reuses its buffers, so keeping one allocates nothing once warm.
/// </summary>
public sealed class DrawListSnapshot
{
    private DrawCommand[] _commands = [];
    private int[] _textureVersions = [];
    private GlyphPlacement[] _glyphs = [];
    private System.Numerics.Vector2[] _points = [];
    private int _count, _glyphCount, _pointCount;
    private Color _background;
    private bool _taken;

    /// <summary>True when the list draws what the snapshot holds, texture pixels included.</summary>
    public bool Matches(DrawList list)
    {
        if (!_taken || list.Count != _count || list.GlyphCount != _glyphCount || list.PointCount != _pointCount
            || !list.Background.Equals(_background)) return false;
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (!Same(c, _commands[i]) || (c.Texture != null && c.Texture.Version != _textureVersions[i])) return false;
        }
        return MemoryMarshal.AsBytes(list.Glyphs).SequenceEqual(MemoryMarshal.AsBytes(_glyphs.AsSpan(0, _glyphCount)))
            && MemoryMarshal.AsBytes(list.Points).SequenceEqual(MemoryMarshal.AsBytes(_points.AsSpan(0, _pointCount)));
    }

    public void Take(DrawList list)
    {
        _count = list.Count;
        _glyphCount = list.GlyphCount;
        _pointCount = list.PointCount;
        _background = list.Background;
        Fit(ref _commands, _count);
        Fit(ref _textureVersions, _count);
        Fit(ref _glyphs, _glyphCount);
        Fit(ref _points, _pointCount);
        list.Commands.CopyTo(_commands);
        for (int i = 0; i < _count; i++) _textureVersions[i] = _commands[i].Texture?.Version ?? 0;
        list.Glyphs.CopyTo(_glyphs);
        list.Points.CopyTo(_points);
        _taken = true;
    }

    private static void Fit<T>(ref T[] buffer, int count)
    {
        if (buffer.Length < count) buffer = new T[Math.Max(count, buffer.Length * 2)];
    }

    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Rect.Equals(b.Rect) && a.Color.Equals(b.Color) && a.Radius.Equals(b.Radius)
        && a.Thickness.Equals(b.Thickness) && ReferenceEquals(a.Texture, b.Texture) && a.Source.Equals(b.Source)
        && ReferenceEquals(a.Font, b.Font) && a.FontSize.Equals(b.FontSize) && a.Start == b.Start && a.Count == b.Count
        && a.A.Equals(b.A) && a.B.Equals(b.B) && a.C.Equals(b.C) && a.Blend == b.Blend;
}
