using System.Numerics;

namespace BuildingActs.Engine.Raylib;

using Raylib_cs;

/// <summary>
/// A closed shape's edge as points, each of which can be taken at an offset across the edge (positive outwards,
/// in pixels): a circle, a rounded rectangle, or a polygon whose points move along their corners' mitres.
/// Shapes are smoothed by drawing between two such offsets of one outline (<see cref="SmoothFill"/>).
/// </summary>
internal readonly ref struct Outline
{
    // Polygon points further than this from the edge at a sharp tip are cut back: a spike would show past the tip.
    private const float MitreLimit = 3f;
    // An arc's chords stay within this of the true curve (pixels).
    private const float ArcTolerance = 0.15f;
    private const int MaxCircleSegments = 256;

    private enum Kind { Circle, RoundedRect, Polygon }

    private readonly Kind _kind;
    private readonly Vector2 _centre;
    private readonly float _radius;
    private readonly Rectangle _rect;
    private readonly int _perCorner;
    private readonly ReadOnlySpan<Vector2> _points;
    private readonly ReadOnlySpan<Vector2> _mitres;

    private Outline(Kind kind, Vector2 centre, float radius, Rectangle rect, int count, int perCorner,
                    ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> mitres)
    {
        _kind = kind;
        _centre = centre;
        _radius = radius;
        _rect = rect;
        Count = count;
        _perCorner = perCorner;
        _points = points;
        _mitres = mitres;
    }

    /// <summary>How many points the edge has; point Count follows point Count - 1 back to point 0.</summary>
    public int Count { get; }

    /// <summary>A point the shape's fan can start from: every edge faces it.</summary>
    public Vector2 Centre => _centre;

    /// <summary>Enough chords for a full circle of this radius to look round.</summary>
    public static int CircleSegments(float radius)
    {
        if (radius <= ArcTolerance * 2) return 8;
        int n = (int)MathF.Ceiling(MathF.PI / MathF.Acos(1 - ArcTolerance / radius));
        return Math.Clamp(n, 8, MaxCircleSegments);
    }

    public static Outline Circle(Vector2 centre, float radius) =>
        new(Kind.Circle, centre, radius, default, CircleSegments(radius), 0, default, default);

    /// <summary>A rectangle (raylib's space) with corners of the given radius (at most half its shorter side).</summary>
    public static Outline RoundedRect(Rectangle r, float radius)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        // Each corner a quarter of a circle: its chords plus one.
        int perCorner = Math.Max(2, (CircleSegments(radius) + 3) / 4 + 1);
        return new(Kind.RoundedRect, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), radius, r, 4 * perCorner, perCorner, default, default);
    }

    /// <summary>
    /// A polygon through the points (any winding, no point repeated in a row), with each corner's mitre written to
    /// <paramref name="mitres"/> (as long as the points). Its centre is the mean of its points.
    /// </summary>
    public static Outline Polygon(ReadOnlySpan<Vector2> points, Span<Vector2> mitres)
    {
        int n = points.Length;
        var mean = Vector2.Zero;
        float twiceArea = 0;
        for (int i = 0; i < n; i++)
        {
            mean += points[i];
            var next = points[(i + 1) % n];
            twiceArea += points[i].X * next.Y - next.X * points[i].Y;
        }
        mean /= n;
        // The outward normal of an edge is its direction turned a quarter away from the inside.
        float side = twiceArea >= 0 ? 1 : -1;
        for (int i = 0; i < n; i++)
        {
            var before = Normal(points[(i + n - 1) % n], points[i], side);
            var after = Normal(points[i], points[(i + 1) % n], side);
            var sum = before + after;
            float length = sum.Length();
            if (length < 1e-4f)
            {
                mitres[i] = after; // the edge turns back on itself: no corner to keep
                continue;
            }
            var mitre = sum / length;
            // Long enough that the moved point keeps both edges' distance: 1 / cos(half the turn).
            float cos = Vector2.Dot(mitre, after);
            mitres[i] = mitre * MathF.Min(MitreLimit, 1 / MathF.Max(cos, 1 / MitreLimit));
        }
        return new(Kind.Polygon, mean, 0, default, n, 0, points, mitres);
    }

    private static Vector2 Normal(Vector2 from, Vector2 to, float side)
    {
        var d = to - from;
        float length = d.Length();
        return length < 1e-6f ? Vector2.Zero : new Vector2(d.Y, -d.X) * (side / length);
    }

    /// <summary>Point i of the edge moved by the offset across it (positive outwards).</summary>
    public Vector2 Point(int i, float offset)
    {
        switch (_kind)
        {
            case Kind.Circle:
            {
                float angle = i * (MathF.Tau / Count);
                return _centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * MathF.Max(0, _radius + offset);
            }
            case Kind.RoundedRect:
            {
                // The rectangle grown by the offset, its corners' radius with it; corners go clockwise on screen from top-right.
                float halfW = MathF.Max(0, _rect.Width / 2 + offset), halfH = MathF.Max(0, _rect.Height / 2 + offset);
                float radius = Math.Clamp(_radius + offset, 0, MathF.Min(halfW, halfH));
                int corner = i / _perCorner, step = i % _perCorner;
                float angle = (corner - 1) * (MathF.PI / 2) + step * (MathF.PI / 2 / (_perCorner - 1));
                float sx = corner is 0 or 1 ? 1 : -1, sy = corner is 1 or 2 ? 1 : -1;
                var cornerCentre = _centre + new Vector2(sx * (halfW - radius), sy * (halfH - radius));
                return cornerCentre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            }
            default:
                return _points[i] + _mitres[i] * offset;
        }
    }
}
