using System.Security;

namespace BuildingActs.Engine;

/// <summary>
/// Where an application keeps its persistent data: a folder of its name in the user's data folder
/// (XDG data home on Linux), or the folder its environment variable names.
/// </summary>
public static class DataFolder
{
    /// <summary>
    /// The folder's path. Touches no disk and never throws, so it is safe in any initialiser: a folder
    /// that is missing, is a file or cannot be made fails later, where its writer handles the failure.
    /// </summary>
    public static string Locate(string folderName, string environmentVariable)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(environmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            try { return Path.GetFullPath(fromEnvironment); }
            // Kept as given; using it fails where failures are handled.
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or SecurityException)
            {
                return fromEnvironment;
            }
        }
        var userData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(userData, folderName);
    }

    /// <summary>Makes the folder when missing and gives it back; throws when it cannot be made (a file in its place, no access).</summary>
    public static string Create(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }
}
