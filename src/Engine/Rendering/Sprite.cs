using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>What an image shows: a texture region or a vector drawing that stays crisp at any scale.</summary>
public abstract class Sprite : IAsset
{
    protected Sprite(string name) => Name = name;

    public string Name { get; }

    /// <summary>Draws the sprite into a rectangle (screen pixels), tinted by a colour.</summary>
    public abstract void Draw(DrawList list, Rect rect, Color tint);
}

/// <summary>A texture, or a region of it in texels (origin top-left).</summary>
public sealed class TextureSprite : Sprite
{
    public TextureSprite(Texture texture, Rect? region = null) : base(texture.Name)
    {
        Texture = texture;
        Region = region ?? new Rect(0, 0, texture.Width, texture.Height);
    }

    public Texture Texture { get; }
    public Rect Region { get; }

    public override void Draw(DrawList list, Rect rect, Color tint) => list.DrawTexture(Texture, rect, Region, tint);
}

/// <summary>
/// A drawing of shapes in a unit square (0..1, y up), scaled into the image's rectangle
/// (kept square and centred). Icons are made of these, so they are crisp at every size.
/// </summary>
public sealed class VectorSprite : Sprite
{
    private readonly List<Shape> _shapes = new();

    public VectorSprite(string name) : base(name) { }

    private enum ShapeKind { Line, Polygon, Circle, Ring, Box }

    private sealed record Shape(ShapeKind Kind, Vector2[] Points, float Size, Color? Color);

    /// <summary>A polyline of the given width (in units of the square).</summary>
    public VectorSprite Line(float width, params Vector2[] points) { _shapes.Add(new(ShapeKind.Line, points, width, null)); return this; }

    /// <summary>A filled polygon: convex, or a star about the mean of its points (<see cref="DrawKind.Polygon"/>).</summary>
    public VectorSprite Polygon(params Vector2[] points) { _shapes.Add(new(ShapeKind.Polygon, points, 0, null)); return this; }

    public VectorSprite Circle(Vector2 center, float radius) { _shapes.Add(new(ShapeKind.Circle, [center], radius, null)); return this; }

    public VectorSprite Ring(Vector2 center, float radius, float width) { _shapes.Add(new(ShapeKind.Ring, [center, new(width, 0)], radius, null)); return this; }

    /// <summary>A filled rectangle from min to max, with rounded corners of the given radius.</summary>
    public VectorSprite Box(Vector2 min, Vector2 max, float radius = 0) { _shapes.Add(new(ShapeKind.Box, [min, max], radius, null)); return this; }

    public override void Draw(DrawList list, Rect rect, Color tint)
    {
        float side = MathF.Min(rect.Width, rect.Height);
        var origin = new Vector2(rect.X + (rect.Width - side) / 2, rect.Y + (rect.Height - side) / 2);
        Vector2 Map(Vector2 p) => origin + p * side;
        foreach (var shape in _shapes)
        {
            switch (shape.Kind)
            {
                case ShapeKind.Line:
                    list.BeginPolyline(tint, shape.Size * side);
                    foreach (var p in shape.Points) list.AddPoint(Map(p));
                    break;
                case ShapeKind.Polygon:
                    list.BeginPolygon(tint);
                    foreach (var p in shape.Points) list.AddPoint(Map(p));
                    break;
                case ShapeKind.Circle:
                    list.Circle(Map(shape.Points[0]), shape.Size * side, tint);
                    break;
                case ShapeKind.Ring:
                    list.Circle(Map(shape.Points[0]), shape.Size * side, tint, shape.Points[1].X * side);
                    break;
                case ShapeKind.Box:
                    list.FillRect(Rect.FromMinMax(Map(shape.Points[0]), Map(shape.Points[1])), tint, shape.Size * side);
                    break;
            }
        }
    }
}
