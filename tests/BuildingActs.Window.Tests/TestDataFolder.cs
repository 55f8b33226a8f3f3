using System.Runtime.CompilerServices;

namespace BuildingActs.Window.Tests;

internal static class TestDataFolder
{
    /// <summary>
    /// Points the persistent data folder at a fresh temporary folder before anything reads it, so the
    /// window tests neither read nor change the user's favourites and log; the folder is fixed for the
    /// life of the process.
    /// </summary>
    [ModuleInitializer]
    internal static void UseTemporaryDataFolder()
    {
        var folder = Directory.CreateTempSubdirectory("buildingacts-window-data-").FullName;
        Environment.SetEnvironmentVariable(AppEnvironment.DataVariable, folder);
    }
}
