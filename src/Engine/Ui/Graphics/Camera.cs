using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>The scene's view of the screen: converts screen pixels to viewport fractions.</summary>
public sealed class Camera : Component
{
    /// <summary>(0, 0) at the bottom-left of the screen, (1, 1) at the top-right; z kept.</summary>
    public Vector3 ScreenToViewport(Vector3 screen)
    {
        var size = Scene.ScreenSize;
        return new Vector3(screen.X / size.X, screen.Y / size.Y, screen.Z);
    }

    public Vector2 ScreenSize => Scene.ScreenSize;
}
