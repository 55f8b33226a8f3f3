using System.Numerics;

namespace BuildingActs.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>The draw list's shapes in raylib's screen space (y down).</summary>
internal static class Shapes
{
    private const int CornerSegments = 10;
    private const int AutomaticSegments = 0; // raylib picks enough segments for the radius

    public static void FillRect(Rectangle r, float radius, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        float roundness = Roundness(radius, r);
        if (roundness <= 0) DrawRectangleRec(r, color);
        else DrawRectangleRounded(r, roundness, CornerSegments, color);
    }

    /// <summary>An outline inside the rectangle, as wide as the thickness.</summary>
    public static void StrokeRect(Rectangle r, float thickness, float radius, Color color)
    {
        if (thickness <= 0 || r.Width <= 0 || r.Height <= 0) return;
        if (thickness * 2 >= MathF.Min(r.Width, r.Height))
        {
            FillRect(r, radius, color);
            return;
        }
        if (radius <= 0)
        {
            DrawRectangleLinesEx(r, thickness, color);
            return;
        }
        // raylib strokes a rounded rectangle outside its edge: stroke the inset one so the line stays inside.
        var inner = new Rectangle(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
        float innerRadius = MathF.Max(0, radius - thickness);
        DrawRectangleRoundedLinesEx(inner, Roundness(innerRadius, inner), CornerSegments, thickness, color);
    }

    public static void Polyline(ReadOnlySpan<Vector2> points, ScreenSpace screen, float thickness, Color color)
    {
        if (points.Length < 2 || thickness <= 0) return;
        var previous = screen.Point(points[0]);
        for (int i = 1; i < points.Length; i++)
        {
            var next = screen.Point(points[i]);
            DrawLineEx(previous, next, thickness, color);
            // Thick segments leave a notch where they meet; a disc fills it as a round join.
            if (thickness > 2 && i < points.Length - 1) DrawCircleV(next, thickness / 2, color);
            previous = next;
        }
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // raylib culls triangles that are not counter-clockwise on screen, which in y-down coordinates
        // is a negative cross product.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross == 0) return;
        if (cross > 0) (b, c) = (c, b);
        DrawTriangle(a, b, c, color);
    }

    public static void Circle(Vector2 centre, float radius, float ringThickness, Color color)
    {
        if (radius <= 0) return;
        if (ringThickness > 0) DrawRing(centre, MathF.Max(0, radius - ringThickness), radius, 0, 360, AutomaticSegments, color);
        else DrawCircleSector(centre, radius, 0, 360, AutomaticSegments, color);
    }

    private static float Roundness(float radius, Rectangle r)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return radius <= 0 || shorter <= 0 ? 0 : MathF.Min(1f, radius * 2 / shorter);
    }
}
