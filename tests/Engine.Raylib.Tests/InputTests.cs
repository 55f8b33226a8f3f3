using System.Numerics;

namespace BuildingActs.Engine.Raylib.Tests;

public sealed class InputTests
{
    [Theory]
    // mouse x, y (screen units, y down) | screen size | render size | expected engine x, y (render pixels, y up)
    [InlineData(0, 0, 540, 960, 540, 960, 0, 960)]
    [InlineData(100, 900, 540, 960, 540, 960, 100, 60)]
    [InlineData(100, 900, 540, 960, 1080, 1920, 200, 120)] // HiDPI: twice the pixels
    [InlineData(10, 10, 0, 0, 540, 960, 10, 950)]           // minimised: no screen size to scale by
    public void PointerIsInRenderPixelsWithYUp(float mx, float my, float sw, float sh, float rw, float rh, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), RaylibInput.ToEngine(new Vector2(mx, my), new Vector2(sw, sh), new Vector2(rw, rh)));
    }
}
