using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

[Collection(ScreensCollection.Name)]
public sealed class MainViewTests
{
    [Fact]
    public void Start_up_opens_the_main_screen_at_the_end_of_the_third_frame_with_no_caller()
    {
        using var app = new AppHost();
        app.Host.Frame(2);
        Assert.False(app.Main.SceneObject.ActiveSelf);
        app.Host.Frame();
        Assert.True(app.Main.SceneObject.ActiveSelf);
        Assert.Null(app.Main.Caller);
        Assert.False(Loading.Instance!.SceneObject.ActiveSelf);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_title_search_fills_pages_of_fifteen_as_the_list_scrolls_to_its_end()
    {
        using var app = new AppHost().Started();
        app.Search("WARUNKÓW technicznych");
        var rows = app.Rows();
        Assert.Equal(15, rows.Count);
        Assert.Equal(Enumerable.Range(1, 15).Select(n => $"{n}."), rows.Select(r => r.Number));
        Assert.Equal("Rozporządzenie w sprawie warunków technicznych obiektów, część 1", rows[0].Title);

        var list = app.CenterOf("Results");
        app.Host.Wheel(list, -30);
        app.Host.RunFor(0.5);
        Assert.Equal(30, app.Rows().Count);
        app.Host.Wheel(list, -30);
        app.Host.RunFor(0.5);
        Assert.Equal(31, app.Rows().Count);
        app.Host.Wheel(list, -30);
        app.Host.RunFor(0.5);
        Assert.Equal(31, app.Rows().Count);
        Assert.Empty(app.Host.Exceptions);
    }

    [Theory]
    [InlineData("12", new[] { "12.", "112.", "120.", "12a." })]
    [InlineData("12.", new[] { "12.", "112." })]
    [InlineData("12A", new string[0])]
    public void A_number_search_matches_the_number_text_as_typed_in_search_order(string key, string[] expected)
    {
        using var app = new AppHost().Started();
        app.Host.Tap(app.CenterOf("NumberToggle"));
        Assert.Equal(47, app.Main.numberText!.FontSize);
        Assert.Same(app.Main.boldFont, app.Main.numberText.Font);
        Assert.Equal(40, app.Main.titleText!.FontSize);

        app.Search(key);
        Assert.Equal(expected, app.Rows().Select(r => r.Number));
    }

    [Fact]
    public void A_document_listed_twice_is_found_once_with_its_first_title_and_polish_capitals_match_any_case()
    {
        using var app = new AppHost().Started();
        app.Search("prawo budowlane");
        Assert.Equal(new[] { ("112.", "Ustawa – Prawo budowlane") }, app.Rows());
        app.Search("żurawie wieżowe");
        Assert.Equal("140.", Assert.Single(app.Rows()).Number);
    }

    [Fact]
    public void No_result_shows_the_no_data_text_and_an_empty_key_leaves_it()
    {
        using var app = new AppHost().Started();
        var noData = app.Object("NoData");
        app.Search("nie ma takiego aktu");
        Assert.Empty(app.Rows());
        Assert.True(noData.ActiveSelf);
        Assert.Equal("Brak wyników.", noData.GetComponent<TextLabel>()!.Text);

        app.Host.Tap(app.CenterOf("SearchBox"));
        app.Host.PressKey(Key.A, control: true);
        app.Host.PressKey(Key.Backspace);
        app.Host.PressKey(Key.Enter);
        Assert.Empty(app.Rows());
        Assert.True(noData.ActiveSelf);
    }

    [Fact]
    public void Long_and_blank_keys_answer_without_error()
    {
        using var app = new AppHost().Started();
        app.Search("   ");
        Assert.Empty(app.Rows());
        app.Search(new string('ż', 5000));
        Assert.Empty(app.Rows());
        Assert.Empty(app.Host.Exceptions);
    }

    [Theory]
    // Escape as the box's own key (the box editing) and as the screen's (the box let go)
    [InlineData(Key.Escape, true)]
    [InlineData(Key.Escape, false)]
    [InlineData(Key.Back, true)]
    [InlineData(Key.Back, false)]
    public void On_the_main_screen_Escape_clears_the_search_and_the_full_back_key_sends_the_application_to_the_background(Key key, bool editing)
    {
        using var app = new AppHost().Started();
        app.Search("Ustawa");
        int rows = app.Rows().Count;
        Assert.True(rows > 0);
        if (editing) app.Main.searchInput!.ActivateInputField();
        else app.Scene.FindComponent<EventSystem>()!.SetSelected(null);
        app.Host.Frame();
        Assert.Equal(editing, app.Main.searchInput!.IsEditing);

        app.Host.PressKey(key);
        app.Host.Frame();

        Assert.True(app.Main.IsShowingInFront);
        if (key == Key.Escape)
        {
            Assert.Equal(0, app.Host.Services.SentToBackground);
            Assert.Equal("", app.Main.searchInput.Text);
            Assert.Empty(app.Rows());
            // Ready for the next search at once.
            Assert.True(app.Main.searchInput.IsEditing);
        }
        else
        {
            Assert.Equal(1, app.Host.Services.SentToBackground);
            Assert.Equal("Ustawa", app.Main.searchInput.Text);
            Assert.Equal(rows, app.Rows().Count);
        }
    }

    [Theory]
    [InlineData("specialities")]
    [InlineData("favourites")]
    [InlineData("full text")]
    [InlineData("reader")]
    public void The_full_back_key_closes_a_screen_as_Escape_does_and_only_then_sends_the_application_away(string screen)
    {
        using var app = new AppHost().Started();
        var views = AppViewHelper.Instance!;
        View opened = screen switch
        {
            "specialities" => views.SpecialitiesMenuView!,
            "favourites" => views.FavouriteView!,
            "full text" => views.FullTextSearchView!,
            _ => views.PDFActView!,
        };
        object[] parameters = screen switch
        {
            "full text" => [""],
            "reader" => ["dokumenty/1.pdf", "1. Rozporządzenie w sprawie warunków technicznych obiektów, część 1"],
            _ => [],
        };
        opened.Open(app.Main, app.Main.OnBack, parameters);
        app.Host.RunFor(1);
        Assert.True(opened.IsShowingInFront);

        app.Host.PressFullBack();
        app.Host.RunFor(1);
        Assert.False(opened.SceneObject.ActiveSelf);
        Assert.True(app.Main.IsShowingInFront);
        Assert.Equal(0, app.Host.Services.SentToBackground);

        app.Host.PressFullBack();
        Assert.Equal(1, app.Host.Services.SentToBackground);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_click_on_the_magnifier_runs_the_search_and_the_box_keeps_the_keyboard()
    {
        using var app = new AppHost().Started();
        app.Host.Tap(app.CenterOf("SearchBox"));
        app.Host.Type("Ustawa");
        Assert.Empty(app.Rows());
        app.Host.Tap(app.CenterOf("SearchButton"));
        app.Host.Frame();
        Assert.Equal(new[] { "112.", "120.", "12a." }, app.Rows().Select(r => r.Number));
        Assert.True(app.Main.searchInput!.IsEditing);
    }

    [Fact]
    public void The_side_menu_opens_by_a_drag_from_the_left_edge_and_closes_by_a_swipe_to_the_left()
    {
        using var app = new AppHost().Started();
        var tab = app.Scene.FindComponent<MenuTab>()!;
        int closes = 0;
        MenuTab.OnClose = () => closes++;
        Assert.Equal(1, tab.GetCurrentTab());

        app.Host.Drag(new Vector2(20, 900), new Vector2(900, 900), steps: 12);
        app.Host.RunFor(1);
        Assert.Equal(0, tab.GetCurrentTab());
        Assert.True(app.Object("MenuPanel").Transform.WorldRect.XMin > -1);

        app.Host.Drag(new Vector2(700, 900), new Vector2(300, 900), steps: 8);
        app.Host.RunFor(1.5);
        Assert.Equal(1, tab.GetCurrentTab());
        Assert.True(app.Object("MenuPanel").Transform.WorldRect.XMax < 1);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void A_press_just_off_the_left_edge_does_not_open_the_menu()
    {
        using var app = new AppHost().Started();
        var tab = app.Scene.FindComponent<MenuTab>()!;
        app.Host.Drag(new Vector2(1080 * 0.06f, 900), new Vector2(900, 900), steps: 12);
        app.Host.RunFor(1);
        Assert.Equal(1, tab.GetCurrentTab());
    }
}
