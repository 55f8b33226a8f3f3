using System.Numerics;

namespace BuildingActs.Engine.Raylib;

// raylib's types win over the engine's namesakes (Color, Image) in this namespace.
using Raylib_cs;

/// <summary>
/// From the engine's screen (origin bottom-left, y up, colours 0..1) to raylib's (origin
/// top-left, y down, colours 0..255) for a frame of the given height.
/// </summary>
internal readonly struct ScreenSpace(float height)
{
    public float Height { get; } = height;

    public Vector2 Point(Vector2 p) => new(p.X, Height - p.Y);

    public Rectangle Rect(Rect r) => new(r.X, Height - r.Y - r.Height, r.Width, r.Height);

    public static Color ToRaylib(Engine.Color c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    private static byte Channel(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
