using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>Icons drawn as shapes in a unit square, so they stay crisp at any scale.</summary>
public static class Icons
{
    private static Vector2 P(float x, float y) => new(x, y);

    public static readonly VectorSprite Menu = new VectorSprite("menu")
        .Box(P(0.15f, 0.22f), P(0.85f, 0.3f), 0.04f)
        .Box(P(0.15f, 0.46f), P(0.85f, 0.54f), 0.04f)
        .Box(P(0.15f, 0.7f), P(0.85f, 0.78f), 0.04f);

    public static readonly VectorSprite Search = new VectorSprite("search")
        .Ring(P(0.42f, 0.58f), 0.25f, 0.08f)
        .Line(0.1f, P(0.6f, 0.4f), P(0.84f, 0.16f));

    public static readonly VectorSprite Back = new VectorSprite("back")
        .Line(0.09f, P(0.62f, 0.18f), P(0.3f, 0.5f), P(0.62f, 0.82f));

    public static readonly VectorSprite Close = new VectorSprite("close")
        .Line(0.09f, P(0.22f, 0.22f), P(0.78f, 0.78f))
        .Line(0.09f, P(0.22f, 0.78f), P(0.78f, 0.22f));

    public static readonly VectorSprite Folder = new VectorSprite("folder")
        .Box(P(0.1f, 0.18f), P(0.9f, 0.72f), 0.05f)
        .Box(P(0.1f, 0.62f), P(0.45f, 0.8f), 0.04f);

    public static readonly VectorSprite Document = new VectorSprite("document")
        .Box(P(0.22f, 0.1f), P(0.78f, 0.9f), 0.05f);

    /// <summary>A page of text: an outline with a folded corner over three lines.</summary>
    public static readonly VectorSprite Page = new VectorSprite("page")
        .Line(0.06f, P(0.22f, 0.1f), P(0.22f, 0.9f), P(0.6f, 0.9f), P(0.78f, 0.72f), P(0.78f, 0.1f), P(0.22f, 0.1f))
        .Line(0.06f, P(0.6f, 0.9f), P(0.6f, 0.72f), P(0.78f, 0.72f))
        .Line(0.05f, P(0.34f, 0.56f), P(0.66f, 0.56f))
        .Line(0.05f, P(0.34f, 0.42f), P(0.66f, 0.42f))
        .Line(0.05f, P(0.34f, 0.28f), P(0.58f, 0.28f));

    /// <summary>A ribbon bookmark over a page.</summary>
    public static readonly VectorSprite Bookmarks = new VectorSprite("bookmarks")
        .Line(0.06f, P(0.2f, 0.12f), P(0.2f, 0.88f), P(0.8f, 0.88f), P(0.8f, 0.12f), P(0.2f, 0.12f))
        .Polygon(P(0.5f, 0.88f), P(0.5f, 0.4f), P(0.6f, 0.5f), P(0.7f, 0.4f), P(0.7f, 0.88f));

    /// <summary>On a collapsed row: a tap opens it downwards.</summary>
    public static readonly VectorSprite ChevronDown = new VectorSprite("chevron-down")
        .Line(0.09f, P(0.2f, 0.62f), P(0.5f, 0.32f), P(0.8f, 0.62f));

    /// <summary>On an expanded row: a tap folds it up.</summary>
    public static readonly VectorSprite ChevronUp = new VectorSprite("chevron-up")
        .Line(0.09f, P(0.2f, 0.38f), P(0.5f, 0.68f), P(0.8f, 0.38f));

    /// <summary>On a row that leads to another screen.</summary>
    public static readonly VectorSprite ChevronRight = new VectorSprite("chevron-right")
        .Line(0.09f, P(0.38f, 0.18f), P(0.68f, 0.5f), P(0.38f, 0.82f));

    /// <summary>An arrow up to a bar: go straight to a place in the act.</summary>
    public static readonly VectorSprite GoTo = new VectorSprite("go-to")
        .Line(0.08f, P(0.12f, 0.5f), P(0.64f, 0.5f))
        .Line(0.08f, P(0.44f, 0.72f), P(0.66f, 0.5f), P(0.44f, 0.28f))
        .Box(P(0.76f, 0.16f), P(0.86f, 0.84f), 0.03f);

    /// <summary>Light and dark: a ring with its left half filled.</summary>
    public static readonly VectorSprite Contrast = new VectorSprite("contrast")
        .Ring(P(0.5f, 0.5f), 0.34f, 0.07f)
        .Polygon(P(0.5f, 0.16f), P(0.5f, 0.84f), P(0.33f, 0.795f), P(0.205f, 0.67f), P(0.16f, 0.5f), P(0.205f, 0.33f), P(0.33f, 0.205f));

    /// <summary>Night pages: a crescent moon.</summary>
    public static readonly VectorSprite Moon = new VectorSprite("moon")
        .Line(0.09f, P(0.58f, 0.16f), P(0.4f, 0.2f), P(0.26f, 0.34f), P(0.22f, 0.5f), P(0.26f, 0.66f), P(0.4f, 0.8f), P(0.58f, 0.84f),
              P(0.46f, 0.72f), P(0.41f, 0.6f), P(0.4f, 0.5f), P(0.41f, 0.4f), P(0.46f, 0.28f), P(0.58f, 0.16f));

    public static readonly VectorSprite Star = StarShape("star", filled: true);
    public static readonly VectorSprite StarOutline = StarShape("star-outline", filled: false);

    public static readonly VectorSprite Info = new VectorSprite("info")
        .Ring(P(0.5f, 0.5f), 0.38f, 0.07f)
        .Circle(P(0.5f, 0.7f), 0.05f)
        .Line(0.08f, P(0.5f, 0.55f), P(0.5f, 0.28f));

    public static readonly VectorSprite Power = new VectorSprite("power")
        .Line(0.08f, P(0.5f, 0.85f), P(0.5f, 0.5f))
        .Line(0.08f, P(0.32f, 0.72f), P(0.22f, 0.55f), P(0.24f, 0.38f), P(0.36f, 0.22f), P(0.5f, 0.16f), P(0.64f, 0.22f), P(0.76f, 0.38f), P(0.78f, 0.55f), P(0.68f, 0.72f));

    public static readonly VectorSprite Grid = new VectorSprite("grid")
        .Box(P(0.15f, 0.55f), P(0.45f, 0.85f), 0.04f).Box(P(0.55f, 0.55f), P(0.85f, 0.85f), 0.04f)
        .Box(P(0.15f, 0.15f), P(0.45f, 0.45f), 0.04f).Box(P(0.55f, 0.15f), P(0.85f, 0.45f), 0.04f);

    /// <summary>A window with its title band, and the dash of its minimise control.</summary>
    public static readonly VectorSprite Minimise = new VectorSprite("minimise")
        .Line(0.06f, P(0.12f, 0.18f), P(0.88f, 0.18f), P(0.88f, 0.84f), P(0.12f, 0.84f), P(0.12f, 0.18f))
        .Box(P(0.12f, 0.66f), P(0.88f, 0.84f), 0.03f)
        .Box(P(0.32f, 0.34f), P(0.68f, 0.42f), 0.03f);

    public static readonly VectorSprite Globe = new VectorSprite("globe")
        .Ring(P(0.5f, 0.5f), 0.38f, 0.06f)
        .Line(0.05f, P(0.12f, 0.5f), P(0.88f, 0.5f))
        .Line(0.05f, P(0.5f, 0.88f), P(0.36f, 0.7f), P(0.32f, 0.5f), P(0.36f, 0.3f), P(0.5f, 0.12f))
        .Line(0.05f, P(0.5f, 0.88f), P(0.64f, 0.7f), P(0.68f, 0.5f), P(0.64f, 0.3f), P(0.5f, 0.12f));

    public static readonly VectorSprite Mail = new VectorSprite("mail")
        .Line(0.06f, P(0.12f, 0.22f), P(0.88f, 0.22f), P(0.88f, 0.78f), P(0.12f, 0.78f), P(0.12f, 0.22f))
        .Line(0.06f, P(0.12f, 0.78f), P(0.5f, 0.46f), P(0.88f, 0.78f));

    private static VectorSprite StarShape(string name, bool filled)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.45f : 0.19f;
            points[i] = P(0.5f + r * MathF.Cos(angle), 0.5f + r * MathF.Sin(angle));
        }
        var sprite = new VectorSprite(name);
        if (filled)
        {
            // Not convex, but every edge faces the centre, the mean of its points: one polygon, one smooth edge.
            return sprite.Polygon(points);
        }
        var outline = new Vector2[11];
        Array.Copy(points, outline, 10);
        outline[10] = points[0];
        return sprite.Line(0.06f, outline);
    }
}
