using System.Numerics;

namespace BuildingActs.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// The draw list's shapes in raylib's screen space (y down). Curved and slanted edges are smoothed by
/// <see cref="SmoothFill"/>; square rectangles keep raylib's own, which fall on pixel edges anyway.
/// </summary>
internal static class Shapes
{
    // Room for a polygon's points and mitres, grown to the longest seen; drawing is on the frame loop's thread only.
    private static Vector2[] _corners = new Vector2[16], _mitres = new Vector2[16];

    public static void FillRect(Rectangle r, float radius, Color color, bool premultiplied)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (radius <= 0) DrawRectangleRec(r, color);
        else SmoothFill.Fill(Outline.RoundedRect(r, radius), color, premultiplied);
    }

    /// <summary>An outline inside the rectangle, as wide as the thickness.</summary>
    public static void StrokeRect(Rectangle r, float thickness, float radius, Color color, bool premultiplied)
    {
        if (thickness <= 0 || r.Width <= 0 || r.Height <= 0) return;
        if (thickness * 2 >= MathF.Min(r.Width, r.Height))
        {
            FillRect(r, radius, color, premultiplied);
            return;
        }
        if (radius <= 0)
        {
            DrawRectangleLinesEx(r, thickness, color);
            return;
        }
        SmoothFill.Band(Outline.RoundedRect(r, radius), -thickness, 0, color, premultiplied);
    }

    public static void Polyline(ReadOnlySpan<Vector2> points, ScreenSpace screen, float thickness, Color color, bool premultiplied)
    {
        if (points.Length < 2 || thickness <= 0) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<Vector2> mitres = stackalloc Vector2[4];
        // A hairline is drawn a pixel wide, as faint as it is thin.
        float drawn = MathF.Max(thickness, 1), half = drawn / 2, coverage = MathF.Min(thickness, 1);
        var previous = screen.Point(points[0]);
        for (int i = 1; i < points.Length; i++)
        {
            var next = screen.Point(points[i]);
            var along = next - previous;
            float length = along.Length();
            if (length > 1e-4f)
            {
                // Each segment a rectangle across its line, butt-ended as before.
                var across = new Vector2(-along.Y, along.X) * (half / length);
                corners[0] = previous + across;
                corners[1] = next + across;
                corners[2] = next - across;
                corners[3] = previous - across;
                SmoothFill.Fill(Outline.Polygon(corners, mitres), color, premultiplied, coverage);
            }
            // Thick segments leave a notch where they meet; a disc fills it as a round join.
            if (thickness > 2 && i < points.Length - 1) SmoothFill.Fill(Outline.Circle(next, half), color, premultiplied);
            previous = next;
        }
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color, bool premultiplied)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross == 0) return;
        Span<Vector2> corners = [a, b, c];
        Span<Vector2> mitres = stackalloc Vector2[3];
        SmoothFill.Fill(Outline.Polygon(corners, mitres), color, premultiplied);
    }

    /// <summary>A filled polygon through the points (engine space), convex or a star about their mean.</summary>
    public static void Polygon(ReadOnlySpan<Vector2> points, ScreenSpace screen, Color color, bool premultiplied)
    {
        if (_corners.Length < points.Length)
        {
            _corners = new Vector2[points.Length];
            _mitres = new Vector2[points.Length];
        }
        int n = 0;
        foreach (var p in points)
        {
            var q = screen.Point(p);
            if (n > 0 && Vector2.DistanceSquared(q, _corners[n - 1]) < 1e-8f) continue; // a point repeated adds no edge
            _corners[n++] = q;
        }
        if (n > 1 && Vector2.DistanceSquared(_corners[0], _corners[n - 1]) < 1e-8f) n--; // closed by repeating the first
        if (n < 3) return;
        SmoothFill.Fill(Outline.Polygon(_corners.AsSpan(0, n), _mitres.AsSpan(0, n)), color, premultiplied);
    }

    public static void Circle(Vector2 centre, float radius, float ringThickness, Color color, bool premultiplied)
    {
        if (radius <= 0) return;
        var outline = Outline.Circle(centre, radius);
        if (ringThickness > 0 && ringThickness < radius) SmoothFill.Band(outline, -ringThickness, 0, color, premultiplied);
        else SmoothFill.Fill(outline, color, premultiplied);
    }
}
