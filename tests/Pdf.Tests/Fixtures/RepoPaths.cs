namespace BuildingActs.Pdf.Tests.Fixtures;

internal static class RepoPaths
{
    private static readonly Lazy<string> s_root = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BuildingActs.slnx")))
                return dir.FullName;
        throw new InvalidOperationException("BuildingActs.slnx not found above " + AppContext.BaseDirectory);
    });

    public static string Root => s_root.Value;

    public static string SerifFont => Path.Combine(Root, "tools", "LibraryGenerator", "Fonts", "LiberationSerif-Regular.ttf");

    public static string ShippedDocuments => Path.Combine(Root, "src", "BuildingActs", "Resources", "dokumenty");
}
