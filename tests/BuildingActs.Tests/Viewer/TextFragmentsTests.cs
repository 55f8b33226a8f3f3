namespace BuildingActs.Tests.Viewer;

public sealed class TextFragmentsTests
{
    [Theory]
    // The hit with one clean neighbour each side; the word beyond is left out.
    [InlineData("Art. 5 budowa obiektu budowlanego wymaga", "obiekt", 3, "budowa <b>obiektu</b> budowlanego (strona 3)")]
    // A one-letter neighbour pulls in the word beyond it.
    [InlineData("zgodnie z projektem budowlanym", "projekt", 1, "zgodnie z <b>projektem</b> budowlanym (strona 1)")]
    [InlineData("dom na w i okno", "na", 2, "dom <b>na</b> w i (strona 2)")]
    // A neighbour with a stop character ends the fragment on that side.
    [InlineData("ustawy, budowa obiektu.", "budowa", 4, " <b>budowa</b> (strona 4)")]
    [InlineData("(ust. 2) budowa, zgodnie", "budowa,", 5, "<b>budowa,</b> zgodnie (strona 5)")]
    [InlineData("art. 3) budowa", "budowa", 6, " <b>budowa</b> (strona 6)")]
    // The hit as the first word: a leading space, removed by trimming when a clean word follows.
    [InlineData("Budowa obiektu", "budowa", 1, "<b>Budowa</b> obiektu (strona 1)")]
    [InlineData("Budowa", "BUDOWA", 1, " <b>Budowa</b> (strona 1)")]
    // Line breaks split words like spaces.
    [InlineData("przed\r\nobiektem\npo", "obiekt", 9, "przed <b>obiektem</b> po (strona 9)")]
    public void The_fragment_holds_the_hit_and_its_clean_neighbours(string text, string search, int page, string expected) =>
        Assert.Equal(expected, TextFragments.Prepare(text, search, page, TextFragments.ListStops));

    [Fact]
    public void The_stand_alone_row_keeps_a_neighbour_with_a_bracket()
    {
        Assert.Equal("3) <b>budowa</b> (strona 6)", TextFragments.Prepare("art. 3) budowa", "budowa", 6, TextFragments.ItemStops));
        Assert.Equal(" <b>budowa</b> (strona 6)", TextFragments.Prepare("art. 3) budowa", "budowa", 6, TextFragments.ListStops));
    }

    [Theory]
    [InlineData("budowa obiektu budowlanego", "obiektu budow", "budowa <b>obiektu budow</b>lanego (strona 2)")]
    [InlineData("nic tu nie ma", "obiekt", "nic tu nie ma (strona 2)")]
    public void Without_a_word_holding_the_search_the_text_shows_with_the_hit_in_bold(string text, string search, string expected)
    {
        Assert.Null(TextFragments.Prepare(text, search, 2, TextFragments.ListStops));
        Assert.Equal(expected, TextFragments.ForHit(text, search, 2, TextFragments.ListStops));
    }
}
