using BuildingActs.Engine;
using BuildingActs.Scenes;

namespace BuildingActs.Tests.Screens;

/// <summary>
/// A library folder holds only the catalogue, the acts and the pictures: the program's fonts come
/// with the program, and a catalogue that gives nothing to search says why on the main screen.
/// </summary>
[Collection(ScreensCollection.Name)]
public sealed class LibraryFolderTests
{
    [Theory]
    [InlineData(null, MainView.CatalogueMissingText)]
    [InlineData("<root/>", MainView.CatalogueEmptyText)]
    [InlineData("<root><katalog nazwa=\"architektoniczna\"><katalog nazwa=\"Schody\"/></katalog></root>", MainView.CatalogueEmptyText)]
    [InlineData("<root><katalog nazwa=\"architektoniczna\"><plik", MainView.CatalogueMalformedText)]
    [InlineData("", MainView.CatalogueMalformedText)]
    public void A_catalogue_with_nothing_to_search_says_why_on_the_main_screen_in_the_programs_font(string? catalogue, string message)
    {
        using var library = new Library(catalogue);
        using var app = new AppHost(library.Folder).Started();

        Assert.Equal(message, ShownText(app));
        Assert.Contains(message.Replace(" ", ""), DrawnText(app));
        Assert.StartsWith(Resources.ShippedRoot, app.Scene.DefaultFont!.FilePath);
        Assert.Contains($"Library folder: {library.Folder}", app.Host.Log.Lines);

        // A search cannot find anything, and the screen keeps saying why rather than "no results".
        app.Search("budynki");
        Assert.Empty(app.Rows());
        Assert.Equal(message, ShownText(app));
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_library_without_fonts_opens_with_the_programs_own_and_finds_its_acts()
    {
        using var library = new Library("<root><katalog nazwa=\"architektoniczna\"><katalog nazwa=\"Schody\">"
                                        + "<plik sciezka=\"dokumenty/7.pdf\" tytul=\"7. Schody w budynku\"/></katalog></katalog></root>");
        Assert.False(Directory.Exists(Path.Combine(library.Folder, "Fonts")));
        using var app = new AppHost(library.Folder).Started();

        Assert.StartsWith(Resources.ShippedRoot, app.Scene.DefaultFont!.FilePath);
        Assert.StartsWith(Resources.ShippedRoot, app.Scene.DefaultBoldFont!.FilePath);
        Assert.NotSame(app.Scene.DefaultFont, app.Scene.DefaultBoldFont);
        Assert.Null(ShownText(app));
        app.Search("schody");
        Assert.Equal([("7.", "Schody w budynku")], app.Rows());
        Assert.Contains("Schodywbudynku", DrawnText(app));
        Assert.Empty(app.Host.Exceptions);
    }

    private static TextLabel NoData(AppHost app) => app.Object("NoData").GetComponent<TextLabel>()!;

    private static string? ShownText(AppHost app) => NoData(app).SceneObject.ActiveInHierarchy ? NoData(app).Text : null;

    /// <summary>The characters the last frame drew, without spaces (a space is a gap, not a glyph drawn).</summary>
    private static string DrawnText(AppHost app)
    {
        app.Host.Frame();
        return string.Concat(app.Scene.DrawList.Glyphs.ToArray().Where(g => g.Codepoint != ' ').Select(g => char.ConvertFromUtf32(g.Codepoint)));
    }

    /// <summary>A library folder of its own with only a catalogue (or none at all).</summary>
    private sealed class Library : IDisposable
    {
        public Library(string? catalogue)
        {
            Folder = Directory.CreateTempSubdirectory("buildingacts-library-").FullName;
            if (catalogue != null) File.WriteAllText(Path.Combine(Folder, "dokumenty.xml"), catalogue);
        }

        public string Folder { get; }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }
}
