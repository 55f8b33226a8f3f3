namespace BuildingActs.LibraryGenerator;

public static class RepositoryRoot
{
    public const string SolutionFile = "BuildingActs.slnx";

    /// <summary>The nearest folder above <paramref name="start"/> holding the solution file.</summary>
    public static string Find(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException($"No {SolutionFile} above {start}.");
    }

    /// <summary>
    /// src/BuildingActs/Resources of the repository holding the working folder, or failing that
    /// of the one holding this program's build output.
    /// </summary>
    public static string ShippedResources()
    {
        string root;
        try
        {
            root = Find(Environment.CurrentDirectory);
        }
        catch (DirectoryNotFoundException)
        {
            root = Find(AppContext.BaseDirectory);
        }
        return Path.Combine(root, "src", "BuildingActs", "Resources");
    }
}
