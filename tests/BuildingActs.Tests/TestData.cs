using System.Runtime.CompilerServices;
using BuildingActs.Engine;

namespace BuildingActs.Tests;

internal static class TestData
{
    /// <summary>
    /// Points the persistent data folder at a fresh temporary folder before anything reads it: the
    /// folder is fixed for the life of the process, and the favourites file and diagnostic log live there.
    /// </summary>
    [ModuleInitializer]
    internal static void UseTemporaryDataFolder()
    {
        var folder = Directory.CreateTempSubdirectory("buildingacts-data-").FullName;
        Environment.SetEnvironmentVariable(AppEnvironment.DataVariable, folder);
    }

    /// <summary>The resources folder of a fixture catalogue, Fixtures/&lt;name&gt;.</summary>
    public static Resources Fixture(string name, DiagnosticLog? log = null) =>
        new(Path.Combine(AppContext.BaseDirectory, "Fixtures", name), log ?? DiagnosticLog.InMemory());
}
