namespace BuildingActs.Pdf.Tests.Search;

public class TextFragmentTests
{
    private const string Text = "Art. 2. Budowa, przebudowa i nadbudowa wymagają pozwolenia na\r\nbudowę wydaje organ.";

    [Theory]
    // query, context, fragment, cut before, cut after
    [InlineData("nadbudowa", 13, "przebudowa i [nadbudowa] wymagają", true, true)]
    [InlineData("nadbudowa", 12, "i [nadbudowa] wymagają", true, true)]       // a word cut by the window is left out
    [InlineData("na\r\nbudowę", 11, "pozwolenia [na budowę] wydaje", true, true)]
    [InlineData("Art.", 9, "[Art.] 2.", false, true)]
    [InlineData("organ.", 8, "wydaje [organ.]", true, false)]
    [InlineData("przebudowa", 0, "[przebudowa]", true, true)]
    [InlineData("Art. 2. Budowa,", 500, "[Art. 2. Budowa,] przebudowa i nadbudowa wymagają pozwolenia na budowę wydaje organ.", false, false)]
    public void Window_around_a_hit_ends_between_words(string hit, int context, string expected, bool cutBefore, bool cutAfter)
    {
        int start = Text.IndexOf(hit, StringComparison.Ordinal);

        var fragment = TextFragment.Around(Text, start, hit.Length, context);

        string marked = fragment.Text.Insert(fragment.MatchStart + fragment.MatchLength, "]").Insert(fragment.MatchStart, "[");
        Assert.Equal(expected, marked);
        Assert.Equal((cutBefore, cutAfter), (fragment.CutBefore, fragment.CutAfter));
    }

    [Fact]
    public void Hit_outside_the_text_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TextFragment.Around(Text, Text.Length - 2, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => TextFragment.Around(Text, -1, 1));
    }
}
