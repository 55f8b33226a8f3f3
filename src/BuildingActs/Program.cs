using BuildingActs.Engine;
using BuildingActs.Engine.Raylib;
using BuildingActs.FullText;
using BuildingActs.FullText.Workers;
using BuildingActs.Scenes;

namespace BuildingActs;

public static class Program
{
    public static int Main(string[] args)
    {
        // A worker of the full-text build: no log, no data folder, nothing but its pipe.
        if (TextWorkerMain.Wants(args)) return TextWorkerMain.Run();
        AppEnvironment.LogToDataFolder();
        if (FullTextCommand.Wants(args))
            return FullTextCommand.Run(args, Console.Out, Console.Error, AppEnvironment.ResourcesRoot,
                AppEnvironment.DataFolderPath, DiagnosticLog.Shared);
        // Read while the window opens, which waits mostly on the display; the scene takes them once it is made.
        var settings = Task.Run(() => AppSettings.Load(DiagnosticLog.Shared));
        FullTextIndexer? index = null;
        int exitCode = RaylibWindow.Run(AppEnvironment.RememberedWindow, (input, services) =>
        {
            var scene = new Scene(input, new Resources(AppEnvironment.ResourcesRoot), services);
            AppScene.Build(scene, settings.GetAwaiter().GetResult(), buildFullTextIndex: true);
            index = scene.Find("FullTextIndex")?.GetComponent<FullTextIndexer>();
            return scene;
        });
        // The index closes once its build stops at a page; the window is gone meanwhile.
        index?.Closed.Wait();
        // What the closing scene handed over (the place an act was left at, a favourite) reaches its file before the process ends.
        if (!DataStores.Settle(DataStores.CloseWait))
            DiagnosticLog.Shared.Write($"Closing: the favourites and reader positions were not all saved within {DataStores.CloseWait.TotalSeconds:0} s.");
        return exitCode;
    }
}
