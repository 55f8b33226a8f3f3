using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

[Collection(ScreensCollection.Name)]
public class AppSceneTests
{
    [Fact]
    public void The_real_scene_sets_every_required_scene_field()
    {
        using var app = new AppHost();
        Assert.Empty(SceneValidation.FindMissing(app.Scene));
    }
}
