namespace BuildingActs.Engine;

/// <summary>
/// Where an application keeps its persistent data: a folder of its name in the user's data folder
/// (XDG data home on Linux), or the folder its environment variable names.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder, created when missing.</summary>
    public static string Resolve(string folderName, string environmentVariable)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(environmentVariable);
        var folder = !string.IsNullOrWhiteSpace(fromEnvironment)
            ? Path.GetFullPath(fromEnvironment)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
                Environment.SpecialFolderOption.Create), folderName);
        Directory.CreateDirectory(folder);
        return folder;
    }
}
