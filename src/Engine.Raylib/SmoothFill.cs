using System.Numerics;

namespace BuildingActs.Engine.Raylib;

using Raylib_cs;

/// <summary>
/// Shapes with smooth edges without a multisampled framebuffer (which a software GL driver keeps in the
/// process, four samples a pixel): a solid inside up to half a pixel within the edge, and a band of a pixel
/// across the edge whose colour fades to nothing outside, so each edge pixel is covered about as much as the
/// shape covers it. Triangles go to raylib's batch, wound as it draws them.
/// </summary>
internal static class SmoothFill
{
    private const float Half = 0.5f;

    /// <summary>The whole shape filled; a coverage below 1 for a shape drawn wider than it is (a hairline).</summary>
    public static void Fill(in Outline outline, Color color, bool premultiplied, float coverage = 1)
    {
        int n = outline.Count;
        Vertex colour = new(color, premultiplied);
        var full = coverage >= 1 ? colour.Full : colour.Scaled(coverage);
        Begin(n * 3);
        var centre = outline.Centre;
        for (int i = 0; i < n; i++)
        {
            int next = (i + 1) % n;
            Triangle(centre, outline.Point(i, -Half), outline.Point(next, -Half), full, full, full);
        }
        Rlgl.End();
        Strip(outline, -Half, full, Half, colour.None);
    }

    /// <summary>The band between two offsets across the edge (inner below outer): a ring, a rectangle's outline.</summary>
    public static void Band(in Outline outline, float inner, float outer, Color color, bool premultiplied)
    {
        Vertex colour = new(color, premultiplied);
        float width = outer - inner;
        if (width >= 2 * Half)
        {
            Strip(outline, inner + Half, colour.Full, outer - Half, colour.Full);
            Strip(outline, outer - Half, colour.Full, outer + Half, colour.None);
            Strip(outline, inner + Half, colour.Full, inner - Half, colour.None);
            return;
        }
        // Thinner than a pixel: it covers its pixels only partly, most at its middle.
        float middle = (inner + outer) / 2;
        var partial = colour.Scaled(width / (2 * Half));
        Strip(outline, middle, partial, outer + Half, colour.None);
        Strip(outline, middle, partial, inner - Half, colour.None);
    }

    /// <summary>Quads between the edge at two offsets, each side in its own colour.</summary>
    private static void Strip(in Outline outline, float a, Color colourA, float b, Color colourB)
    {
        int n = outline.Count;
        Begin(n * 6);
        for (int i = 0; i < n; i++)
        {
            int next = (i + 1) % n;
            Vector2 a0 = outline.Point(i, a), a1 = outline.Point(next, a), b0 = outline.Point(i, b), b1 = outline.Point(next, b);
            Triangle(a0, a1, b1, colourA, colourA, colourB);
            Triangle(a0, b1, b0, colourA, colourB, colourB);
        }
        Rlgl.End();
    }

    private static void Begin(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.Begin(DrawMode.Triangles);
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color ca, Color cb, Color cc)
    {
        // raylib draws only triangles counter-clockwise on screen, a negative cross product with y down.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross == 0) return;
        if (cross > 0)
        {
            (b, c) = (c, b);
            (cb, cc) = (cc, cb);
        }
        Put(a, ca);
        Put(b, cb);
        Put(c, cc);
    }

    private static void Put(Vector2 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A colour at full strength and faded to nothing, as the blend in force takes it.</summary>
    private readonly struct Vertex(Color color, bool premultiplied)
    {
        public Color Full { get; } = color;

        // Straight alpha fades by alpha alone; a premultiplied colour fades in every channel.
        public Color None => premultiplied ? new Color(0, 0, 0, 0) : Full with { A = 0 };

        public Color Scaled(float k) => premultiplied
            ? new Color(Scale(Full.R, k), Scale(Full.G, k), Scale(Full.B, k), Scale(Full.A, k))
            : Full with { A = Scale(Full.A, k) };

        private static byte Scale(byte v, float k) => (byte)(v * Math.Clamp(k, 0f, 1f) + 0.5f);
    }
}
