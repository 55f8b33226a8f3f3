using BuildingActs.Catalogue;

namespace BuildingActs.Tests.Catalogue;

public class DocumentNumberingTests
{
    [Theory]
    [InlineData("dokumenty/12.pdf", "12", "12.", "12.")]
    [InlineData("dokumenty/12a.pdf", "12a", "12a.", "12a.")]
    [InlineData("dokumenty/123a.pdf", "123a", "123a.", "123a.")]
    [InlineData("dokumenty/5a.pdf", "5a", "5a.", "")]
    [InlineData("dokumenty/1234a.pdf", "1234a", "1234a.", "")]
    [InlineData("dokumenty/abc.pdf", "abc", "abc.", "abc.")]
    [InlineData("dokumenty/xyz.pdf", "xyz", "xyz.", "")]
    // The label keeps the digits as written.
    [InlineData("dokumenty/07.pdf", "07", "07.", "07.")]
    [InlineData("dokumenty/7.pdf", "7", "7.", "7.")]
    // The letter test is made on the lower-cased stem; the label keeps the stem's own case.
    [InlineData("dokumenty/12A.pdf", "12A", "12A.", "12A.")]
    [InlineData("dokumenty/ABCD.pdf", "ABCD", "ABCD.", "ABCD.")]
    // Beyond the 32-bit range, and digits that are not ASCII: not numbers.
    [InlineData("dokumenty/2147483648.pdf", "2147483648", "2147483648.", "")]
    [InlineData("dokumenty/٤٢.pdf", "٤٢", "٤٢.", "")]
    // Every occurrence is removed, not only the leading folder and the trailing extension.
    [InlineData("dokumenty/dokumenty/3.pdf.pdf", "3", "3..", "3..")]
    [InlineData("dokumenty/pdf1.pdf", "pdf1", "1.", "")]
    [InlineData("xdokumenty/12.pdf", "x12", "x12.", "")]
    [InlineData("dokumenty/12.pdfx", "12x", "12.x", "")]
    [InlineData("12.pdf", "12", "12.", "12.")]
    [InlineData("dokumenty/12", "12", "12", "12")]
    public void Stem_number_text_and_number_label_of_a_path(string path, string stem, string numberText, string numberLabel)
    {
        Assert.Equal(stem, DocumentNumbering.Stem(path));
        Assert.Equal(numberText, DocumentNumbering.NumberText(path));
        Assert.Equal(numberLabel, DocumentNumbering.NumberLabel(path));
    }

    [Theory]
    [InlineData("7", true, 7)]
    [InlineData("07", true, 7)]
    [InlineData(" 7\t", true, 7)]
    [InlineData("+7", true, 7)]
    [InlineData("-7", true, -7)]
    [InlineData("2147483647", true, int.MaxValue)]
    [InlineData("-2147483648", true, int.MinValue)]
    [InlineData("2147483648", false, 0)]
    [InlineData("12a", false, 0)]
    [InlineData("1 2", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("٤٢", false, 0)]  // Arabic-Indic digits
    [InlineData("１２", false, 0)] // full-width digits
    [InlineData("12\0", false, 0)]
    public void A_numeric_stem_is_a_32_bit_integer_of_ASCII_digits(string stem, bool numeric, int value)
    {
        Assert.Equal(numeric, DocumentNumbering.IsNumericStem(stem));
        Assert.Equal(numeric, DocumentNumbering.TryGetNumber(stem, out var parsed));
        Assert.Equal(value, parsed);
    }

    [Theory]
    [InlineData("12. Ustawa Prawo budowlane", "12.", "Ustawa Prawo budowlane")]
    [InlineData("12 Ustawa", "12", "Ustawa")]
    [InlineData("12.   Ustawa  ", "12.", "Ustawa")]
    // Only the leading label goes: a number the title names again stays as written.
    [InlineData("12a. Ustawa z dnia 12 lipca 2012 r.", "12", "Ustawa z dnia 12 lipca 2012 r.")]
    [InlineData("3. Ustawa o zmianie ustawy 3. z dnia", "3.", "Ustawa o zmianie ustawy 3. z dnia")]
    [InlineData("13. Dział 113.", "13.", "Dział 113.")]
    [InlineData("12. 12. Ustawa", "12.", "12. Ustawa")]
    [InlineData(".Tytuł. z kropkami.", ".", "Tytuł. z kropkami.")]
    // Letters after the digits belong to the label only when a full stop ends them.
    [InlineData("12A. Ustawa", "12", "Ustawa")]
    [InlineData("123ab.Ustawa", "123", "Ustawa")]
    [InlineData("12a Ustawa", "12", "a Ustawa")]
    [InlineData("12Ustawa o drogach", "12", "Ustawa o drogach")]
    [InlineData("12a", "12", "a")]
    [InlineData("  Ustawa bez numeru  ", "", "  Ustawa bez numeru  ")]
    [InlineData("Ustawa 12.", "", "Ustawa 12.")]
    [InlineData("", "", "")]
    [InlineData("12", "12", "")]
    [InlineData("12a.", "12", "")]
    // Any Unicode decimal digit counts, inside the Basic Multilingual Plane and beyond it.
    [InlineData("١٢. Ustawa", "١٢.", "Ustawa")]
    [InlineData("𝟏𝟐. Ustawa", "𝟏𝟐.", "Ustawa")]
    [InlineData("7. ŁÓDŹ İ K \uD801\uDC00 Ǆ ẞ", "7.", "ŁÓDŹ İ K \uD801\uDC00 Ǆ ẞ")]
    [InlineData("8. \uD801 lone \uDC00 Ą", "8.", "\uD801 lone \uDC00 Ą")]
    public void Leading_number_prefix_and_display_title(string title, string prefix, string displayTitle)
    {
        Assert.Equal(prefix, DocumentNumbering.LeadingNumberPrefix(title));
        Assert.Equal(displayTitle, DocumentNumbering.DisplayTitle(title));
        Assert.Equal(displayTitle.ToLowerInvariant(), DocumentNumbering.LowerDisplayTitle(title));
    }

    [Theory]
    [InlineData("dokumenty/12.pdf", "dokumenty/12")]
    [InlineData("dokumenty/12a.pdf", "dokumenty/12a")]
    [InlineData("dokumenty/a.pdf.pdf", "dokumenty/a")]
    public void Asset_path_drops_every_pdf_extension(string path, string assetPath) =>
        Assert.Equal(assetPath, DocumentNumbering.AssetPath(path));

    [Theory]
    [InlineData("architektura.jpg", "zdjecia/architektura")]
    [InlineData("plan.jpg.jpg", "zdjecia/plan")]
    [InlineData("plan.png", "zdjecia/plan.png")]
    [InlineData("PLAN.JPG", "zdjecia/PLAN.JPG")]
    public void Picture_path_is_in_the_pictures_folder_without_jpg(string zdjecie, string picturePath) =>
        Assert.Equal(picturePath, DocumentNumbering.PicturePath(zdjecie));
}
