using BuildingActs.Engine;
using BuildingActs.Engine.Raylib;
using BuildingActs.FullText;
using BuildingActs.Scenes;

namespace BuildingActs;

public static class Program
{
    public static int Main(string[] args)
    {
        AppEnvironment.LogToDataFolder();
        if (FullTextCommand.Wants(args))
            return FullTextCommand.Run(args, Console.Out, Console.Error, AppEnvironment.ResourcesRoot,
                AppEnvironment.DataFolderPath, DiagnosticLog.Shared);
        return RaylibWindow.Run(AppEnvironment.RememberedWindow, (input, services) =>
        {
            var scene = new Scene(input, new Resources(AppEnvironment.ResourcesRoot), services);
            AppScene.Build(scene, buildFullTextIndex: true);
            return scene;
        });
    }
}
