using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using SkiaSharp;

namespace BuildingActs.Library.Tests;

/// <summary>Checks the committed catalogue and the files it points at, as the application will read them.</summary>
public sealed partial class ShippedCatalogueTests(ShippedLibrary library) : IClassFixture<ShippedLibrary>
{
    private const long SizeLimit = 40L * 1024 * 1024;

    [Fact]
    public void Catalogue_has_the_expected_element_structure()
    {
        Assert.Equal("root", library.Catalogue.Root!.Name.LocalName);
        Assert.NotEmpty(library.Specialities);
        foreach (var speciality in library.Specialities)
        {
            Assert.Equal("katalog", speciality.Name.LocalName);
            Assert.False(string.IsNullOrWhiteSpace((string?)speciality.Attribute("nazwa")));
            foreach (var child in speciality.Elements())
            {
                Assert.Contains(child.Name.LocalName, new[] { "katalog", "plik" });
                if (child.Name.LocalName == "katalog")
                {
                    Assert.False(string.IsNullOrWhiteSpace((string?)child.Attribute("nazwa")));
                    Assert.All(child.Elements(), e => Assert.Equal("plik", e.Name.LocalName));
                }
            }
        }
    }

    [Fact]
    public void Every_speciality_has_a_512_pixel_jpeg_picture()
    {
        foreach (var speciality in library.Specialities)
        {
            var picture = (string?)speciality.Attribute("zdjecie");
            Assert.NotNull(picture);
            Assert.EndsWith(".jpg", picture, StringComparison.Ordinal);
            var path = library.PathOf($"zdjecia/{picture}");
            Assert.True(File.Exists(path), $"missing picture {path}");
            using var codec = SKCodec.Create(path);
            Assert.Equal(SKEncodedImageFormat.Jpeg, codec.EncodedFormat);
            Assert.Equal(new SKSizeI(512, 512), codec.Info.Size);
        }
    }

    [Fact]
    public void Every_listing_points_at_an_act_with_an_outline_and_is_titled_with_its_number()
    {
        var problems = new List<string>();
        foreach (var listing in library.Listings)
        {
            var path = (string?)listing.Attribute("sciezka") ?? "";
            var title = (string?)listing.Attribute("tytul") ?? "";
            var match = ShippedPath().Match(path);
            if (!match.Success)
            {
                problems.Add($"{path}: not dokumenty/<digits>[a].pdf");
                continue;
            }
            if (!title.StartsWith(match.Groups[1].Value + ". ", StringComparison.Ordinal) || title.Length < 12)
            {
                problems.Add($"{path}: title \"{title}\" does not start with its number and a full stop");
            }
            var file = library.PathOf(path);
            if (!File.Exists(file))
            {
                problems.Add($"{path}: no such file");
                continue;
            }
            var bytes = File.ReadAllBytes(file);
            if (!bytes.AsSpan().StartsWith("%PDF-"u8) || bytes.AsSpan().IndexOf("/Outlines"u8) < 0)
            {
                problems.Add($"{path}: not a PDF with an outline");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Catalogue_lists_at_least_150_distinct_acts_some_of_them_several_times()
    {
        var paths = library.Listings.Select(p => (string)p.Attribute("sciezka")!).ToList();
        Assert.True(paths.Distinct().Count() >= 150, $"{paths.Distinct().Count()} distinct acts");
        Assert.True(paths.Count - paths.Distinct().Count() >= 20, "acts shared by specialities should repeat");
        Assert.Contains(paths, p => p.EndsWith("a.pdf", StringComparison.Ordinal));
        Assert.Contains(paths, p => StemNumber(p) >= 150);
    }

    [Fact]
    public void One_speciality_has_only_subcategories_and_one_only_documents_of_its_own()
    {
        var onlySubcategories = library.Specialities
            .Where(s => s.Elements("katalog").Any() && !s.Elements("plik").Any()).ToList();
        var onlyOwn = library.Specialities
            .Where(s => !s.Elements("katalog").Any() && s.Elements("plik").Any()).ToList();
        Assert.Single(onlySubcategories);
        Assert.Single(onlyOwn);
        Assert.Contains(library.Specialities, s => s.Elements("katalog").Any() && s.Elements("plik").Any());
    }

    [Fact]
    public void Every_shipped_file_is_referenced_by_the_catalogue()
    {
        var referenced = library.Listings.Select(p => library.PathOf((string)p.Attribute("sciezka")!))
            .Concat(library.Specialities.Select(s => library.PathOf($"zdjecia/{(string)s.Attribute("zdjecie")!}")))
            .Select(Path.GetFullPath)
            .ToHashSet();
        var stray = Directory.GetFiles(library.PathOf("dokumenty"))
            .Concat(Directory.GetFiles(library.PathOf("zdjecia")))
            .Select(Path.GetFullPath)
            .Where(f => !referenced.Contains(f))
            .ToList();
        Assert.Empty(stray);
    }

    [Fact]
    public void Library_stays_under_40_MB_and_has_its_two_long_acts()
    {
        var files = Directory.GetFiles(library.PathOf("dokumenty"))
            .Concat(Directory.GetFiles(library.PathOf("zdjecia")))
            .Append(library.PathOf("dokumenty.xml"));
        var total = files.Sum(f => new FileInfo(f).Length);
        Assert.True(total < SizeLimit, $"library is {total / 1024.0 / 1024.0:F1} MB");

        var pages = Directory.GetFiles(library.PathOf("dokumenty"), "*.pdf").Select(CountPages).OrderDescending().ToList();
        Assert.True(pages[0] > 600, $"longest act has {pages[0]} pages");
        Assert.True(pages[1] > 300, $"second longest act has {pages[1]} pages");
        Assert.True(pages[^1] >= 3, $"shortest act has {pages[^1]} pages");
    }

    /// <summary>Page objects are written uncompressed, so counting "/Type/Page" (not "/Pages") is enough.</summary>
    private static int CountPages(string file)
    {
        var text = Encoding.Latin1.GetString(File.ReadAllBytes(file));
        return PageObject().Count(text);
    }

    private static int StemNumber(string path) => int.Parse(ShippedPath().Match(path).Groups[1].Value.TrimEnd('a'));

    [GeneratedRegex(@"^dokumenty/(\d+a?)\.pdf$")]
    private static partial Regex ShippedPath();

    [GeneratedRegex(@"/Type\s*/Page(?![a-zA-Z])")]
    private static partial Regex PageObject();
}
