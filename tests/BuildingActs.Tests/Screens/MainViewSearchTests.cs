using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

[Collection(ScreensCollection.Name)]
public sealed class MainViewSearchTests
{
    /// <summary>A library written for one test: the given entries and the shipped fonts.</summary>
    private sealed class TempLibrary : IDisposable
    {
        public TempLibrary(IEnumerable<(string Stem, string Title)> entries)
        {
            Folder = Path.Combine(Path.GetTempPath(), "buildingacts-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Folder);
            var files = string.Concat(entries.Select(e => $"<plik sciezka=\"dokumenty/{e.Stem}.pdf\" tytul=\"{e.Stem}. {e.Title}\"/>"));
            File.WriteAllText(Path.Combine(Folder, "dokumenty.xml"),
                $"<root><katalog nazwa=\"architektoniczna\"><katalog nazwa=\"Schody\">{files}</katalog></katalog></root>");
        }

        public string Folder { get; }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }

    [Fact]
    public void Seven_results_show_seven_rows_and_the_next_page_request_adds_none_and_ends_paging()
    {
        var entries = Enumerable.Range(1, 7).Select(n => (n.ToString(), $"Schody w budynku, wariant {n}"))
            .Append(("8", "Dachy")).Append(("9", "Okna"));
        using var library = new TempLibrary(entries);
        using var app = new AppHost(library.Folder).Started();
        app.Search("schody");
        Assert.Equal(Enumerable.Range(1, 7).Select(n => $"{n}."), app.Rows().Select(r => r.Number));
        Assert.Equal(15, app.Main.loadedSearchResults);

        // Pulling the short list up moves it, and the move asks for the next page.
        var list = app.CenterOf("Results");
        app.Host.Drag(list, list + new Vector2(0, 300), steps: 6);
        app.Host.RunFor(0.5);
        Assert.Equal(7, app.Rows().Count);
        Assert.Equal(30, app.Main.loadedSearchResults);

        // That page cleared the flag: pulling again requests nothing.
        app.Host.Drag(list, list + new Vector2(0, 300), steps: 6);
        app.Host.RunFor(0.5);
        Assert.Equal(30, app.Main.loadedSearchResults);
        Assert.Equal(7, app.Rows().Count);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_long_title_shows_three_lines_in_a_row_grown_to_hold_them_and_a_short_one_keeps_the_least_height()
    {
        const string longTitle = "Rozporządzenie Ministra Infrastruktury z dnia 12 kwietnia 2002 r. w sprawie warunków "
            + "technicznych, jakim powinny odpowiadać budynki i ich usytuowanie, wraz ze zmianami z lat następnych";
        using var library = new TempLibrary([("1", longTitle), ("2", "Drzwi")]);
        using var app = new AppHost(library.Folder).Started();
        app.Search("r");
        app.Host.Frame(2);
        var rows = app.Object("Results").Find("Content")!.Children.Where(c => c.ActiveSelf)
            .Select(c => c.GetComponent<SearchResultButton>()!).ToList();

        var title = rows[0].title!;
        Assert.Equal(3, title.LineCount);
        // Cut after its third line, with an ellipsis.
        Assert.Contains(app.Scene.DrawList.Glyphs.ToArray(), g => g.Codepoint == '…');
        Assert.True(title.PreferredHeight <= title.Transform.Height + 0.5f,
            $"The title needs {title.PreferredHeight} but has {title.Transform.Height}.");
        Assert.Equal(1, rows[1].title!.LineCount);
        Assert.Equal(Scenes.Theme.RowMinHeight, rows[1].Transform.Height, 0.5f);
    }

    [Theory]
    [InlineData("12a", "Ustawa z dnia 12 lipca 2012 r.", "12 lipca 2012")]
    [InlineData("3", "Zmiana rozporządzenia 3. w sprawie schodów", "rozporządzenia 3. w")]
    public void A_title_that_names_its_own_number_again_is_found_and_shown_whole(string stem, string title, string key)
    {
        using var library = new TempLibrary([(stem, title), ("7", "Dachy")]);
        using var app = new AppHost(library.Folder).Started();
        app.Search(key);
        Assert.Equal(new[] { ($"{stem}.", title) }, app.Rows());
    }

    [Fact]
    public void A_trailing_space_is_part_of_the_key()
    {
        using var app = new AppHost().Started();
        app.Search("część 1");
        Assert.Equal(11, app.Rows().Count);
        app.Search("część 1 ");
        Assert.Equal(" ", app.Main.searchInput!.Text[^1..]);
        Assert.Empty(app.Rows());
        Assert.Equal(MainView.NoResultsText, app.Object("NoData").GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Ending_an_edit_with_no_key_and_no_earlier_search_shows_an_empty_list_and_no_text()
    {
        using var app = new AppHost().Started();
        app.Host.Tap(app.CenterOf("SearchBox"));
        app.Host.PressKey(Key.Enter);
        Assert.Empty(app.Rows());
        Assert.False(app.Object("NoData").ActiveSelf);
    }

    [Theory]
    // key, numbers shown by title, numbers shown by number
    [InlineData("Ustawa", new[] { "112.", "120.", "12a." }, new string[0])]
    [InlineData("12", new[] { "12." }, new[] { "12.", "112.", "120.", "12a." })]
    public void Switching_the_mode_with_results_shown_searches_the_same_key_again_in_the_new_mode(string key, string[] byTitle, string[] byNumber)
    {
        using var app = new AppHost().Started();
        app.Search(key);
        Assert.Equal(byTitle, app.Rows().Select(r => r.Number));

        app.Host.Tap(app.CenterOf("NumberToggle"));
        app.Host.Frame(5);
        Assert.False(app.Main.titleToggle!.IsOn);
        Assert.Equal(byNumber, app.Rows().Select(r => r.Number));
        Assert.Equal(byNumber.Length == 0, app.Object("NoData").ActiveSelf);

        app.Host.Tap(app.CenterOf("TitleToggle"));
        app.Host.Frame(5);
        Assert.True(app.Main.titleToggle.IsOn);
        Assert.Equal(byTitle, app.Rows().Select(r => r.Number));
        Assert.Equal(key, app.Main.searchInput!.Text);
    }

    [Fact]
    public void Switching_the_mode_with_no_search_shown_searches_nothing()
    {
        using var app = new AppHost().Started();
        app.Host.Tap(app.CenterOf("NumberToggle"));
        app.Host.Frame(5);
        Assert.Empty(app.Rows());
        Assert.Equal("", app.Main.searchInput!.Text);
    }
}
