namespace BuildingActs.Engine;

/// <summary>
/// The persistent data folder: the user's data folder (XDG data home on Linux) under "BuildingActs",
/// or the folder named by the environment variable BUILDINGACTS_DATA.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "BUILDINGACTS_DATA";

    private static readonly Lazy<string> Resolved = new(Resolve);

    /// <summary>The folder, created on first use; fixed for the life of the process.</summary>
    public static string Path => Resolved.Value;

    public static string Resolve()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        var folder = !string.IsNullOrWhiteSpace(fromEnvironment)
            ? System.IO.Path.GetFullPath(fromEnvironment)
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.Create), "BuildingActs");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
