using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

[Collection(ScreensCollection.Name)]
public class DrawRectangleTests
{
    private static readonly Vector2 P = new(-120, 40);
    private static readonly Vector2 Q = new(200, -310);

    [Fact]
    public void It_starts_hidden_and_a_create_gives_a_single_point_outline_drawn_through_the_line_renderer()
    {
        using var app = new AppHost().Started();
        var outline = DrawRectangle.Instance!;
        Assert.False(outline.SceneObject.ActiveSelf);
        Assert.False(outline.IsCreated);

        outline.Create(P);

        Assert.True(outline.IsCreated);
        Assert.True(outline.SceneObject.ActiveInHierarchy);
        Assert.Equal([new Vector3(P, 0), new Vector3(P, 0)], outline.GetRectangleCorners());
        Assert.Equal(Enumerable.Repeat(P, 5), outline.Positions);
        Assert.Equal(outline.Positions, outline.GetComponent<LineRenderer>()!.Points);
    }

    [Fact]
    public void Moving_the_corner_draws_a_closed_outline_start_same_x_corner_same_y_start()
    {
        using var app = new AppHost().Started();
        var outline = DrawRectangle.Instance!;
        outline.Create(P);
        outline.UpdatePositions(new Vector2(5, 5));
        outline.UpdatePositions(Q);

        Assert.Equal([new Vector3(P, 0), new Vector3(Q, 0)], outline.GetRectangleCorners());
        Vector2[] expected = [P, new(P.X, Q.Y), Q, new(Q.X, P.Y), P];
        Assert.Equal(expected, outline.Positions);
        Assert.Equal(expected, outline.GetComponent<LineRenderer>()!.Points);
    }

    [Fact]
    public void Clear_hides_it_and_keeps_the_last_outline_then_create_starts_afresh()
    {
        using var app = new AppHost().Started();
        var outline = DrawRectangle.Instance!;
        outline.Create(P);
        outline.UpdatePositions(Q);

        outline.Clear();
        Assert.False(outline.IsCreated);
        Assert.False(outline.SceneObject.ActiveSelf);
        Assert.Equal(Q, outline.Positions[2]);

        outline.Create(Q);
        Assert.True(outline.IsCreated);
        Assert.Equal([new Vector3(Q, 0), new Vector3(Q, 0)], outline.GetRectangleCorners());
        Assert.Equal(Enumerable.Repeat(Q, 5), outline.Positions);
    }
}
