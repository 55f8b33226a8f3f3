using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

[Collection(ScreensCollection.Name)]
public sealed class ActsViewTests : IDisposable
{
    public ActsViewTests()
    {
        if (File.Exists(Favourites.filePath)) File.Delete(Favourites.filePath);
    }

    public void Dispose()
    {
        if (File.Exists(Favourites.filePath)) File.Delete(Favourites.filePath);
    }

    private static List<string> Numbers(AppHost app) => app.ActRows().Select(r => r.number!.Text).ToList();

    [Theory]
    // Natural number order, each "a" act right after its number.
    [InlineData("Numery", new[] { "1.", "2.", "9.", "10.", "10a." })]
    // Acts-list order 3, 4, 5a, xyz, 1234a: the three without a label on top, last first.
    [InlineData("Bez numerów", new[] { "", "", "", "3.", "4." })]
    // The two listings of 7 keep their document order.
    [InlineData("Równe", new[] { "6.", "7.", "7." })]
    // The other group keeps document order; only its unlabelled act moves up.
    [InlineData("inne", new[] { "", "30.", "4.", "12a." })]
    public void A_subcategory_lists_its_acts_in_acts_list_order_and_the_other_group_in_document_order(string subcategory, string[] numbers)
    {
        using var app = new AppHost("browse").Started();
        app.OpenActs("Trzy", subcategory);
        Assert.Equal(numbers, Numbers(app));
        Assert.Equal(subcategory, Browsing.Acts.titleText!.Text);
        Assert.Equal("Trzy", Browsing.Acts.categoryText!.Text);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void A_subcategory_without_acts_says_so_and_the_next_list_does_not()
    {
        using var app = new AppHost("browse").Started();
        app.OpenActs("Tylko podkategorie", "Bez aktów");
        var noData = Browsing.Acts.SceneObject.Find("NoData")!;
        Assert.Empty(app.ActRows());
        Assert.True(noData.ActiveSelf);
        Assert.Equal(ActsView.NoActsText, noData.GetComponent<TextLabel>()!.Text);

        app.Back();
        app.TapCategory("Tylko podkategorie");
        app.OpenSubcategory("Tylko podkategorie", "Jedyna");
        Assert.Equal(["8."], Numbers(app));
        Assert.False(noData.ActiveSelf);
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void Unlabelled_acts_stand_on_top_in_reverse_and_equal_stems_keep_document_order_after_any_earlier_listing()
    {
        using var app = new AppHost("browse").Started();
        app.OpenActs("Trzy", "Bez numerów");
        Assert.Equal(["Za długi numer", "Bez numeru", "Za krótki numer"], app.ActRows().Take(3).Select(r => r.title!.Text));

        // The rows the first listing moved to the top are filled again in this list's order.
        app.Back();
        app.TapCategory("Trzy");
        app.OpenSubcategory("Trzy", "Równe");
        Assert.Equal(["Szósty", "Pierwszy wpis", "Drugi wpis"], app.ActRows().Select(r => r.title!.Text));

        app.Back();
        app.TapCategory("Trzy");
        app.OpenSubcategory("Trzy", SpecialitiesMenuView.OtherGroup);
        Assert.Equal(["dokumenty/xyz.pdf", "dokumenty/30.pdf", "dokumenty/4.pdf", "dokumenty/12a.pdf"], app.ActRows().Select(r => r.path));
        Assert.Empty(app.Host.Exceptions);
    }

    [Fact]
    public void An_act_opens_in_the_reader_with_its_full_title_and_back_shows_the_list_unchanged()
    {
        using var app = new AppHost().Started();
        app.OpenActs("architektoniczna", "Warunki techniczne");
        var before = app.ActRows().Select(r => (r.number!.Text, r.title!.Text)).ToList();
        Assert.Equal(31, before.Count);
        var first = app.ActRows()[0];

        app.Host.Tap(first.Transform.WorldRect.Center);
        var reader = AppViewHelper.Instance!.PDFActView!;
        app.Host.WaitUntil(() => reader.documentViewer!.Document != null && !reader.documentViewer.IsLoading, "the act loads");
        app.Host.RunFor(0.9);
        Assert.True(reader.SceneObject.ActiveSelf);
        Assert.False(Browsing.Acts.SceneObject.ActiveSelf);
        Assert.Same(Browsing.Acts, reader.Caller);
        Assert.Equal(("dokumenty/1.pdf", "1. Rozporządzenie w sprawie warunków technicznych obiektów, część 1"), (reader.path, reader.pdfName));

        app.Back();
        Assert.True(Browsing.Acts.SceneObject.ActiveSelf);
        Assert.False(reader.SceneObject.ActiveSelf);
        Assert.Equal(before, app.ActRows().Select(r => (r.number!.Text, r.title!.Text)));
        Assert.Empty(app.Host.Exceptions);
    }
}
