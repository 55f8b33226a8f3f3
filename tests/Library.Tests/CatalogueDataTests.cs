using BuildingActs.LibraryGenerator.Catalogue;

namespace BuildingActs.Library.Tests;

public sealed class CatalogueDataTests
{
    [Fact]
    public void Act_list_has_unique_stems_and_lengths_in_range()
    {
        var stems = ActList.All.Select(a => a.Stem).ToList();
        Assert.Equal(stems.Count, stems.Distinct().Count());
        Assert.All(ActList.All, a => Assert.InRange(a.Pages, 3, 700));
        Assert.True(ActList.All.Count(a => a.Pages <= 60) >= ActList.All.Count - 3, "most acts are 3 to 60 pages");
    }

    [Theory]
    [InlineData("12", "Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane")]
    [InlineData("1", "Ustawa z dnia 27 marca 2003 r. o planowaniu i zagospodarowaniu przestrzennym")]
    [InlineData("45", "Rozporządzenie Ministra Infrastruktury z dnia 12 kwietnia 2002 r. w sprawie warunków technicznych, jakim powinny odpowiadać budynki i ich usytuowanie")]
    [InlineData("12a", "Ustawa z dnia 13 lutego 2020 r. o zmianie ustawy – Prawo budowlane oraz niektórych innych ustaw")]
    public void Titles_are_composed_as_in_the_journal_of_laws(string stem, string title)
    {
        var act = ActList.ByStem(stem);
        Assert.Equal(title, act.Title);
        Assert.Equal($"{stem}. {title}", act.NumberedTitle);
        Assert.Equal($"dokumenty/{stem}.pdf", act.Path);
    }

    [Fact]
    public void Shipped_catalogue_lists_every_act_first_under_its_plain_title()
    {
        var library = ShippedCatalogue.Build();
        Assert.Equal(ActList.All.Select(a => a.Stem).Order(), library.DistinctActs.Select(a => a.Stem).Order());
        var first = library.AllListings.GroupBy(l => l.Act.Stem).Select(g => g.First());
        Assert.All(first, l => Assert.Equal(l.Act.NumberedTitle, l.Title));
        Assert.Contains(library.AllListings, l => l.Title != l.Act.NumberedTitle);
    }

    [Fact]
    public void Shipped_catalogue_orders_listings_so_number_and_text_order_differ()
    {
        var stems = ShippedCatalogue.Build().DistinctActs.Select(a => a.Stem).ToList();
        var byText = stems.Order(StringComparer.Ordinal).ToList();
        var byNumber = stems.OrderBy(s => int.Parse(s.TrimEnd('a'))).ThenBy(s => s, StringComparer.Ordinal).ToList();
        Assert.NotEqual(byText, byNumber);
    }

    [Fact]
    public void Large_catalogue_lists_ten_thousand_distinct_acts_once_each()
    {
        var library = LargeCatalogue.Build();
        var listings = library.AllListings.ToList();
        Assert.Equal(LargeCatalogue.EntryCount, listings.Count);
        // Distinct paths and titles: the main screen removes duplicate paths, so each one must count.
        Assert.Equal(listings.Count, listings.Select(l => l.Act.Path).Distinct().Count());
        Assert.Equal(listings.Count, listings.Select(l => l.Act.Title).Distinct().Count());
        Assert.Contains(library.DistinctActs, a => a.Stem == LargeCatalogue.LongStem && a.Pages >= 1_000);
        // A repeated file is a copy of one that is written, not of another copy.
        Assert.All(library.DistinctActs.Where(a => a.FileOf is not null), a => Assert.Null(a.FileOf!.FileOf));
        Assert.All(library.DistinctActs.Where(a => a.FileOf is not null), a => Assert.Contains(a.FileOf!, library.DistinctActs));
        Assert.Single(library.Specialities, s => s.Subcategories.Count > 0 && s.Own.Count == 0);
        Assert.Single(library.Specialities, s => s.Subcategories.Count == 0 && s.Own.Count > 0);
        Assert.All(listings, l => Assert.StartsWith(l.Act.Stem + ". ", l.Title));
    }

    [Fact]
    public void Large_full_text_catalogue_has_1750_acts_each_with_a_file_and_text_of_its_own()
    {
        var library = LargeFullTextCatalogue.Build();
        var acts = library.DistinctActs;
        Assert.Equal(1_750, acts.Count);
        Assert.Equal(acts.Count, library.AllListings.Count());
        Assert.All(acts, a => Assert.Null(a.FileOf));
        // The seed drives the composed text and the title is on the first page, so no two files are alike.
        Assert.Equal(acts.Count, acts.Select(a => a.Seed).Distinct().Count());
        Assert.Equal(acts.Count, acts.Select(a => a.Title).Distinct().Count());
        Assert.Contains(acts, a => a.Stem == "3012a" && a.Date == "13 lutego 2017 r.");
    }
}
