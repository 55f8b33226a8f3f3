using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

[Collection(ScreensCollection.Name)]
public sealed class SpecialitiesMenuTests
{
    private static readonly string[] Categories =
        ["Trzy", "Sześć", "Własne", "Tylko podkategorie", "Pusta", "Bez zdjęcia"];

    private static AppHost Browse() => new AppHost("browse").Started();

    [Fact]
    public void The_main_screens_button_opens_every_category_collapsed_in_document_order_with_its_picture()
    {
        using var app = Browse();
        app.OpenMenu();

        Assert.True(Browsing.Menu.SceneObject.ActiveSelf);
        Assert.False(app.Main.SceneObject.ActiveSelf);
        Assert.Same(app.Main, Browsing.Menu.Caller);
        // Six categories: the pool of five grew by one.
        Assert.Equal(Categories, app.MenuRows());
        Assert.All(Categories, name => Assert.False(app.Category(name).Opened));

        var withPicture = app.Category("Trzy");
        Assert.True(withPicture.imageObject!.ActiveSelf);
        Assert.IsType<TextureSprite>(withPicture.image!.Sprite);
        // A missing picture, one that is no image, no picture named: the name alone, from the row's edge.
        foreach (var name in new[] { "Sześć", "Własne", "Bez zdjęcia" })
        {
            var row = app.Category(name);
            Assert.False(row.imageObject!.ActiveSelf, name);
            Assert.True(row.nameText!.Transform.WorldRect.XMin < withPicture.nameText!.Transform.WorldRect.XMin, name);
        }
        Assert.Empty(app.Host.Exceptions);
    }

    [Theory]
    [InlineData("Trzy", new[] { "Numery", "Bez numerów", "Równe", "inne" })]
    [InlineData("Własne", new[] { "inne" })]
    [InlineData("Tylko podkategorie", new[] { "Jedyna", "Bez aktów" })]
    [InlineData("Pusta", new string[0])]
    public void A_tap_expands_a_category_in_place_into_its_subcategories_then_inne_and_another_collapses_it(string category, string[] below)
    {
        using var app = Browse();
        app.OpenMenu();

        app.TapCategory(category);
        var expected = Categories.ToList();
        expected.InsertRange(expected.IndexOf(category) + 1, below.Select(b => "  " + b));
        Assert.Equal(expected, app.MenuRows());
        Assert.True(app.Category(category).Opened);

        app.TapCategory(category);
        Assert.Equal(Categories, app.MenuRows());
        Assert.False(app.Category(category).Opened);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void Two_categories_expanded_then_the_upper_collapsed_leave_the_lower_ones_rows_under_it()
    {
        using var app = Browse();
        app.OpenMenu();
        string[] six = ["  Pierwsza", "  Druga", "  Trzecia", "  Czwarta", "  Piąta", "  Szósta"];

        app.TapCategory("Trzy");
        // Its row now lies below Trzy's four rows; its own go directly below it all the same.
        app.TapCategory("Sześć");
        Assert.Equal(["Trzy", "  Numery", "  Bez numerów", "  Równe", "  inne", "Sześć", .. six, "Własne", "Tylko podkategorie", "Pusta", "Bez zdjęcia"],
            app.MenuRows());
        // Ten subcategory rows at once: the pool of five grew one at a time.
        Assert.Equal(10, Browsing.Menu.subcategoriesPoolElementList.Count);

        app.TapCategory("Trzy");
        Assert.Equal(["Trzy", "Sześć", .. six, "Własne", "Tylko podkategorie", "Pusta", "Bez zdjęcia"], app.MenuRows());
        Assert.True(app.Category("Sześć").Opened);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void Back_from_an_acts_list_shows_the_categories_collapsed_and_the_first_tap_expands_again()
    {
        using var app = Browse();
        app.OpenActs("Trzy", "Numery");
        Assert.True(Browsing.Acts.SceneObject.ActiveSelf);
        Assert.Same(Browsing.Menu, Browsing.Acts.Caller);
        Assert.False(Browsing.Menu.SceneObject.ActiveSelf);

        app.Back();
        Assert.True(Browsing.Menu.SceneObject.ActiveSelf);
        Assert.False(Browsing.Acts.SceneObject.ActiveSelf);
        Assert.Equal(Categories, app.MenuRows());
        Assert.False(app.Category("Trzy").Opened);

        app.TapCategory("Trzy");
        Assert.Equal(["Trzy", "  Numery", "  Bez numerów", "  Równe", "  inne"], app.MenuRows().Take(5));
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void Closing_the_menu_returns_to_the_main_screen_and_opening_it_again_reuses_its_rows()
    {
        using var app = Browse();
        app.OpenMenu();
        app.TapCategory("Sześć");
        var content = Browsing.Menu.SceneObject.Find("Content")!;
        int rows = content.ChildCount;

        app.Back();
        Assert.True(app.Main.SceneObject.ActiveSelf);
        Assert.False(Browsing.Menu.SceneObject.ActiveSelf);
        Assert.All(content.Children, row => Assert.False(row.ActiveSelf));

        app.OpenMenu();
        Assert.Equal(Categories, app.MenuRows());
        Assert.Equal(rows, content.ChildCount);
        Assert.Empty(app.Host.Exceptions);
    }
}
