using BuildingActs.Engine;
using BuildingActs.Engine.Raylib;
using BuildingActs.Scenes;

namespace BuildingActs;

public static class Program
{
    public static int Main(string[] args) =>
        RaylibWindow.Run(new WindowOptions(), (input, services) =>
        {
            var scene = new Scene(input, new Resources(Resources.DefaultRoot()), services);
            AppScene.Build(scene);
            return scene;
        });
}
