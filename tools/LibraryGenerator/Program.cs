namespace BuildingActs.LibraryGenerator;

/// <summary>
/// No arguments: writes the shipped library into src/BuildingActs/Resources.
/// --large FOLDER: writes the catalogue benchmarks' library (10,000 distinct acts) into FOLDER.
/// --large-fulltext FOLDER: writes the full-text benchmark's library (1,750 distinct acts) into FOLDER.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            var report = args switch
            {
                [] => LibraryWriter.WriteShipped(RepositoryRoot.ShippedResources()),
                ["--large", var folder] => LibraryWriter.WriteLarge(Path.GetFullPath(folder)),
                ["--large-fulltext", var folder] => LibraryWriter.WriteLargeFullText(Path.GetFullPath(folder)),
                _ => null,
            };
            if (report is null)
            {
                Console.Error.WriteLine("Usage: LibraryGenerator [--large <folder> | --large-fulltext <folder>]");
                return 2;
            }
            Console.WriteLine(report);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}
