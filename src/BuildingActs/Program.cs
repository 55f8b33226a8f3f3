using BuildingActs.Engine;
using BuildingActs.Engine.Raylib;
using BuildingActs.Scenes;

namespace BuildingActs;

public static class Program
{
    public static int Main(string[] args)
    {
        AppEnvironment.LogToDataFolder();
        return RaylibWindow.Run(AppEnvironment.RememberedWindow, (input, services) =>
        {
            var scene = new Scene(input, new Resources(AppEnvironment.ResourcesRoot), services);
            AppScene.Build(scene);
            return scene;
        });
    }
}
