using System.Xml;
using BuildingActs.Catalogue;
using BuildingActs.Engine;

namespace BuildingActs.Tests.Catalogue;

public class CatalogueIndexTests
{
    private static CatalogueIndex Library() => CatalogueIndex.Load(TestData.Fixture("library"));

    private static string Paths(IEnumerable<CatalogueNode> nodes) => string.Join(" ", nodes.Select(node => node.Path));

    private static string Names(IEnumerable<CatalogueFolder> folders) => string.Join("|", folders.Select(folder => folder.Name));

    [Fact]
    public void Categories_are_the_katalog_children_of_root_in_document_order()
    {
        var categories = Library().Categories();
        Assert.Equal("Architektura|Instalacje|architektura|Architektura", Names(categories));
        Assert.Equal("architektura.jpg", categories[0].Photo);
    }

    [Fact]
    public void A_category_has_its_direct_subcategories_and_its_own_documents()
    {
        var category = Library().CategoryByName("Architektura")!;
        // The "katalog" nested below a subcategory is no subcategory of its own.
        Assert.Equal("Projektowanie|projektowanie|Projektowanie", Names(category.Subcategories()));
        Assert.Equal("dokumenty/12a.pdf", Paths(category.Documents()));
        Assert.Equal("dokumenty/12.pdf dokumenty/7.pdf", Paths(category.SubcategoryByName("Projektowanie")!.Documents()));
        Assert.Empty(Library().CategoryByName("Instalacje")!.Documents());
    }

    [Fact]
    public void Lookups_by_name_take_the_first_exact_case_sensitive_match()
    {
        var index = Library();
        var category = index.CategoryByName("Architektura")!;
        Assert.Equal("architektura.jpg", category.Photo);
        Assert.Equal("mala.jpg", index.CategoryByName("architektura")!.Photo);
        Assert.Null(index.CategoryByName("ARCHITEKTURA"));
        Assert.Null(index.CategoryByName("Architektura "));

        Assert.Equal("dokumenty/12.pdf dokumenty/7.pdf", Paths(category.SubcategoryByName("Projektowanie")!.Documents()));
        Assert.Equal("dokumenty/13.pdf", Paths(category.SubcategoryByName("projektowanie")!.Documents()));
        // Only subcategories are looked up, not folders further down.
        Assert.Null(category.SubcategoryByName("Głębiej"));
    }

    [Fact]
    public void The_search_finds_every_document_below_the_categories_once_with_its_first_title()
    {
        var found = Library().AllDocumentsForSearch();
        // No 900 or 901 (directly under root); 500 from the folder below a subcategory; 12 once.
        Assert.Equal("dokumenty/12.pdf dokumenty/7.pdf dokumenty/500.pdf dokumenty/13.pdf dokumenty/14.pdf dokumenty/12a.pdf " +
                     "dokumenty/007.pdf dokumenty/xyz.pdf", Paths(found));
        Assert.Equal("12. Ustawa Prawo budowlane", found[0].Title);
    }

    [Fact]
    public void The_search_results_of_the_library_in_search_order()
    {
        var ordered = DocumentOrder.SearchOrder(Library().AllDocumentsForSearch());
        Assert.Equal("dokumenty/7.pdf dokumenty/007.pdf dokumenty/12.pdf dokumenty/13.pdf dokumenty/14.pdf dokumenty/500.pdf " +
                     "dokumenty/12a.pdf dokumenty/xyz.pdf", Paths(ordered));
    }

    [Fact]
    public void Every_query_yields_the_nodes_of_its_XPath_form()
    {
        var index = Library();
        var document = index.Document;
        Assert.Equal(Select(document, "/root/katalog"), index.Categories().Select(category => category.Element));
        Assert.Equal(Select(document, "/root/katalog//plik"), index.AllDocuments().Select(node => node.Element));
        var folders = index.Categories().SelectMany(category => category.Subcategories().Prepend(category)).ToList();
        Assert.True(folders.Count > 5);
        foreach (var folder in folders)
        {
            Assert.Equal(Select(folder.Element, "katalog"), folder.Subcategories().Select(subcategory => subcategory.Element));
            Assert.Equal(Select(folder.Element, "plik"), folder.Documents().Select(node => node.Element));
        }
    }

    private static List<XmlNode> Select(XmlNode context, string xpath) => context.SelectNodes(xpath)!.Cast<XmlNode>().ToList();

    [Fact]
    public void Elements_in_a_namespace_or_under_another_document_element_are_not_read()
    {
        var namespaced = CatalogueIndex.Parse("""<root xmlns="urn:x"><katalog nazwa="A" zdjecie="a.jpg"><plik sciezka="dokumenty/1.pdf" tytul="1. T"/></katalog></root>""");
        Assert.Empty(namespaced.Categories());
        Assert.Empty(namespaced.AllDocuments());
        Assert.Empty(CatalogueIndex.Parse("""<Root><katalog nazwa="A" zdjecie="a.jpg"/></Root>""").Categories());
    }

    [Fact]
    public void Duplicates_are_equal_paths_exactly_the_first_title_wins()
    {
        var index = CatalogueIndex.Parse("""
            <root><katalog><plik sciezka="dokumenty/1.pdf" tytul="A"/><plik sciezka="dokumenty/1.PDF" tytul="B"/>
            <katalog><plik sciezka="dokumenty/1.pdf" tytul="C"/><plik sciezka="dokumenty/1.pdf " tytul="D"/></katalog></katalog></root>
            """);
        Assert.Equal("A B D", string.Join(" ", index.AllDocumentsForSearch().Select(n => n.Title)));
    }

    [Fact]
    public void A_missing_attribute_reads_as_empty_text()
    {
        var node = CatalogueIndex.Parse("""<root><katalog><plik/></katalog></root>""").AllDocuments().Single();
        Assert.Equal("", node.Path);
        Assert.Equal("", node.Title);
        Assert.Equal("", DocumentNumbering.NumberLabel(node.Path));
    }

    [Theory]
    [InlineData("malformed", "not well-formed", CatalogueProblem.Malformed)]
    [InlineData("no-such-fixture", "not found", CatalogueProblem.Missing)]
    [InlineData("search", null, CatalogueProblem.None)]
    public void A_missing_or_malformed_index_is_logged_and_read_as_empty(string fixture, string? logged, CatalogueProblem problem)
    {
        var log = DiagnosticLog.InMemory();
        var resources = TestData.Fixture(fixture, log);
        var index = CatalogueIndex.Load(resources);
        Assert.Equal(problem, index.Problem);
        // The search list read without the tree says the same.
        var (documents, searchProblem) = CatalogueIndex.LoadDocumentsForSearch(resources);
        Assert.Equal(problem, searchProblem);
        Assert.Equal(Paths(index.AllDocumentsForSearch()), Paths(documents));
        if (logged == null) return;
        Assert.Empty(index.Categories());
        Assert.Empty(index.AllDocumentsForSearch());
        // The line names the folder, so a wrong library folder is plain from the log.
        Assert.Contains(log.Lines, line => line.Contains(logged) && line.Contains(resources.Root));
        Assert.Equal(2, log.Lines.Count(line => line.Contains(logged) && line.Contains(resources.Root)));
    }

    // Texts on which reading without the tree could part from the tree: depth, names, namespaces,
    // entities, character references, white space in values, document types, broken texts.
    public static TheoryData<string> SearchListTexts => new()
    {
        File.ReadAllText(Path.Combine(TestData.Fixture("library").Root, "dokumenty.xml")),
        """<root><plik sciezka="p/0" tytul="under root"/><katalog><plik sciezka="p/1" tytul="a"><plik sciezka="p/2" tytul="inside a plik"/></plik></katalog></root>""",
        """<root><inne><plik sciezka="p/1" tytul="not in a katalog"/></inne><katalog/><katalog><x><y><plik sciezka="p/3" tytul="deep"/></y></x></katalog></root>""",
        """<Root><katalog><plik sciezka="p/1" tytul="t"/></katalog></Root>""",
        """<root xmlns="urn:x"><katalog><plik sciezka="p/1" tytul="t"/></katalog></root>""",
        """<root xmlns:n="urn:n"><katalog><n:plik sciezka="p/1" tytul="t"/><plik n:sciezka="p/2" sciezka="p/3" n:tytul="n" tytul="t3"/></katalog><n:katalog><plik sciezka="p/4"/></n:katalog></root>""",
        """<root><katalog><plik xmlns="urn:y" sciezka="p/1" tytul="t"/><plik sciezka="p/2" tytul="t2" xmlns=""/></katalog></root>""",
        "<root><katalog><plik sciezka=\"p/1\" tytul=\"tab\tnew\nline &#10; &#x9; &amp; &lt;b&gt; &quot;\"/>\r\n<plik sciezka=\"  p/2 \" tytul=\"\r\n\"/></katalog></root>",
        """<root><katalog><plik sciezka="p/1" tytul="a"/><!-- <plik sciezka="p/9"/> --><![CDATA[<plik sciezka="p/8"/>]]><?pi <plik?><plik sciezka="p/1" tytul="b"/><plik tytul="no path"/><plik sciezka="" tytul="empty"/></katalog></root>""",
        """<?xml version="1.0" encoding="utf-8"?><!DOCTYPE root [<!ENTITY t "z encji"><!ENTITY p "<plik sciezka='p/5' tytul='from an entity'/>"><!ATTLIST plik tytul CDATA "domyślny">]><root><katalog><plik sciezka="p/1" tytul="&t;"/><plik sciezka="p/2"/>&p;</katalog></root>""",
        """<!DOCTYPE root SYSTEM "missing.dtd"><root><katalog><plik sciezka="p/1" tytul="t"/></katalog></root>""",
        """<root><katalog><plik sciezka="p/1" tytul="t"/></katalog>""",
        """<root><katalog><plik sciezka="p/1" tytul="&nieznana;"/></katalog></root>""",
        """<root><katalog nazwa="&nieznana;"><plik sciezka="p/1" tytul="t"/></katalog></root>""",
        """<root><katalog><plik sciezka="p/1" tytul="t"/>tekst &nieznana; tekst</katalog></root>""",
        """<root><inne a="&nieznana;"/><katalog><plik sciezka="p/1" tytul="t"/></katalog></root>""",
        """<root><katalog><plik sciezka="p/1" sciezka="p/2"/></katalog></root>""",
        """<root><katalog><n:plik sciezka="p/1"/></katalog></root>""",
        """<root/><root/>""",
        """<root><katalog><plik sciezka="p/1" tytul="t"/></katalog></root><!-- after --> """,
    };

    [Theory]
    [MemberData(nameof(SearchListTexts))]
    public void Reading_the_search_list_without_the_tree_gives_what_the_tree_gives(string xml)
    {
        static string Entries(List<CatalogueNode> nodes) => string.Join("|", nodes.Select(n => $"{n.Path}={n.Title}@{n.Speciality}"));
        string? fromTree, read;
        try { fromTree = Entries(CatalogueIndex.Parse(xml).AllDocumentsForSearch()); }
        catch (XmlException) { fromTree = null; }
        try { read = Entries(CatalogueSearchList.Parse(xml)); }
        catch (XmlException) { read = null; }
        Assert.Equal(fromTree, read);
    }
}
