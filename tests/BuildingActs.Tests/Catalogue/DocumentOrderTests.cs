using System.Globalization;
using System.Xml;
using BuildingActs.Catalogue;

namespace BuildingActs.Tests.Catalogue;

public class DocumentOrderTests
{
    /// <summary>Document entries with the given stems, in that document order, each titled "stem#position".</summary>
    private static List<CatalogueNode> Nodes(string stems)
    {
        var document = new XmlDocument();
        var nodes = new List<CatalogueNode>();
        foreach (var stem in stems.Split(' '))
        {
            var element = document.CreateElement(Constants.FILE);
            element.SetAttribute(Constants.PATH, $"dokumenty/{stem}.pdf");
            element.SetAttribute(Constants.TITLE, $"{stem}#{nodes.Count}");
            nodes.Add(new CatalogueNode(element));
        }
        return nodes;
    }

    private static string Stems(IEnumerable<CatalogueNode> nodes) =>
        string.Join(" ", nodes.Select(node => DocumentNumbering.Stem(node.Path)));

    private static string Titles(IEnumerable<CatalogueNode> nodes) => string.Join(" ", nodes.Select(node => node.Title));

    [Theory]
    [InlineData("10 9 10a 1 2", "1 2 9 10 10a")]
    [InlineData("100 99 10a 11 10 9a 9", "9 9a 10 10a 11 99 100")]
    [InlineData("xyz 5a 3", "3 5a xyz")]
    // Only the lower-case "a" is left out of the length: 12A ranks with the three-digit stems.
    [InlineData("12A 130 120 99", "99 120 12A 130")]
    public void Acts_list_order_is_natural_number_order_with_each_a_after_its_number(string stems, string expected) =>
        Assert.Equal(expected, Stems(DocumentOrder.ActsListOrder(Nodes(stems))));

    [Theory]
    // The culture's order, not the character codes: lower case before upper case, and the Polish ł
    // between l and m.
    [InlineData("10B 10b", "10b 10B")]
    [InlineData("m1 ł1 l1", "l1 ł1 m1")]
    public void Acts_list_order_compares_stems_in_the_current_culture(string stems, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("pl-PL");
        try
        {
            Assert.Equal(expected, Stems(DocumentOrder.ActsListOrder(Nodes(stems))));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Acts_list_order_keeps_equal_stems_in_document_order() =>
        Assert.Equal("9#1 10#0 10#2 10#4 10a#3", Titles(DocumentOrder.ActsListOrder(Nodes("10 9 10 10a 10"))));

    [Theory]
    // 7 and 007 tie on value and keep their order; stems that are not numbers follow, in their order.
    [InlineData("12a 10 7 xyz 007 2", "2#5 7#2 007#4 10#1 12a#0 xyz#3")]
    [InlineData("007 7", "007#0 7#1")]
    [InlineData("-3 1 2147483648 +0", "-3#0 +0#3 1#1 2147483648#2")]
    [InlineData("2147483647 -2147483648 0 -1", "-2147483648#1 -1#3 0#2 2147483647#0")]
    [InlineData("b a", "b#0 a#1")]
    public void Search_order_puts_numbers_first_by_value(string stems, string expected) =>
        Assert.Equal(expected, Titles(DocumentOrder.SearchOrder(Nodes(stems))));
}
