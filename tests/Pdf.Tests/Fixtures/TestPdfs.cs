using PdfSharp.Drawing;
using PdfSharp.Fonts;
using PdfSharp.Pdf;
using PdfSharpDocument = PdfSharp.Pdf.PdfDocument;

namespace BuildingActs.Pdf.Tests.Fixtures;

/// <summary>Small PDFs written with PDFsharp for the tests: Polish text in an embedded TrueType
/// font, several pages, an outline with nested entries.</summary>
internal static class TestPdfs
{
    public const double PageWidth = 595, PageHeight = 842;   // A4 in points, rounded
    public const double FontSize = 11;

    /// <summary>Lines of each page of <see cref="Act"/>. Chosen for search: every Polish letter in
    /// both cases, words inside longer words, phrases that wrap across lines, digits, punctuation.</summary>
    public static readonly string[][] ActPages =
    [
        [
            "USTAWA z dnia 7 lipca 1994 r.",
            "Prawo budowlane",
            "Rozdział 1. Przepisy ogólne",
            "Art. 1. Ustawa normuje działalność obejmującą sprawy projektowania, budowy,",
            "utrzymania i rozbiórki obiektów budowlanych oraz określa zasady działania",
            "organów administracji publicznej w tych dziedzinach.",
            "Zażółć gęślą jaźń. ZAŻÓŁĆ GĘŚLĄ JAŹŃ.",
            "Ą Ć Ę Ł Ń Ó Ś Ź Ż ą ć ę ł ń ó ś ź ż",
        ],
        [
            "Art. 2. 1. Przepisów ustawy nie stosuje się do budowy (przebudowy) obiektu:",
            "1) wyrobisk górniczych; 2) obiektów budowlano-montażowych;",
            "Budowa, przebudowa i nadbudowa wymagają pozwolenia na budowę.",
            "Pozwolenie na",
            "budowę wydaje organ administracji architektoniczno-budowlanej.",
            "§ 3. Wysokość 12,5 m; kondygnacja 123; art. 12a ust. 3.",
            "ŁÓDŹ, Łódź, łódź — ŚWIĘTOKRZYSKIE, Świętokrzyskie.",
        ],
        [
            "Rozdział 2. Organy administracji architektoniczno-budowlanej",
            "Art. 3. Ilekroć w ustawie jest mowa o obiekcie budowlanym – należy przez to",
            "rozumieć budynek, budowlę bądź obiekt małej architektury.",
            "Żółte źdźbło, źrebię i żuraw; ŻÓŁW żółw Żółw.",
            "Dźwig, ćma, ósmy, Ósmy, OSMY; pięść, PIĘŚĆ.",
        ],
        [
            "Rozdział 3. Prawa i obowiązki uczestników procesu budowlanego",
            "Art. 4. Każdy ma prawo zabudowy nieruchomości gruntowej, jeżeli wykaże",
            "prawo do dysponowania nieruchomością na cele budowlane.",
            "Budynek mieszkalny jednorodzinny; budynki; budynku; BUDYNEK.",
        ],
    ];

    /// <summary>Outline of <see cref="Act"/>: (depth, title, page).</summary>
    public static readonly (int Depth, string Title, int Page)[] ActOutline =
    [
        (0, "Rozdział 1. Przepisy ogólne", 0),
        (1, "Art. 1.", 0),
        (1, "Art. 2.", 1),
        (0, "Rozdział 2. Organy", 2),
        (1, "Art. 3.", 2),
        (2, "Pojęcie obiektu budowlanego", 2),
        (0, "Rozdział 3. Prawa i obowiązki", 3),
    ];

    /// <summary>Entries of <see cref="ActOutline"/> whose destination is a point on the page: points down from its top.</summary>
    public static readonly Dictionary<string, double> ActOutlineTops = new() { ["Art. 3."] = 300 };

    /// <summary>A pure red box on the first page of <see cref="Act"/>, in points from the top-left,
    /// to check the channel order of renders.</summary>
    public static readonly (double X, double Y, double Width, double Height) RedBox = (450, 20, 100, 20);

    public const string Password = "tajne";

    private static readonly Lazy<byte[]> s_act = new(() => Build(ActPages, ActOutline, password: null));
    private static readonly Lazy<byte[]> s_protected = new(() => Build(ActPages, ActOutline, Password));
    private static readonly Lazy<byte[]> s_long = new(() => Build(LongPages(60), [], password: null));

    public static byte[] Act => s_act.Value;
    public static byte[] Protected => s_protected.Value;
    /// <summary>Sixty pages of act-like text, for extraction order, concurrency and cancellation.</summary>
    public static byte[] Long => s_long.Value;

    private static string[][] LongPages(int count)
    {
        var pages = new string[count][];
        for (int p = 0; p < count; p++)
        {
            var lines = new string[40];
            for (int l = 0; l < lines.Length; l++)
                lines[l] = $"Strona {p + 1}, wiersz {l + 1}: Art. {p * 40 + l}. Budowa obiektu wymaga zgłoszenia; ŻÓŁĆ.";
            pages[p] = lines;
        }
        return pages;
    }

    private static byte[] Build(string[][] pages, (int Depth, string Title, int Page)[] outline, string? password)
    {
        FontResolver.Install();
        using var document = new PdfSharpDocument();
        document.Info.Title = "Prawo budowlane (test)";
        var font = new XFont(FontResolver.Family, FontSize, XFontStyleEx.Regular, new XPdfFontOptions(PdfFontEncoding.Unicode));

        foreach (var lines in pages)
        {
            var page = document.AddPage();
            page.Width = XUnit.FromPoint(PageWidth);
            page.Height = XUnit.FromPoint(PageHeight);
            using var gfx = XGraphics.FromPdfPage(page);
            if (document.PageCount == 1 && outline.Length > 0)
                gfx.DrawRectangle(XBrushes.Red, RedBox.X, RedBox.Y, RedBox.Width, RedBox.Height);
            double y = 72;
            foreach (var line in lines)
            {
                gfx.DrawString(line, font, XBrushes.Black, new XPoint(72, y));
                y += FontSize * 1.6;
            }
        }

        var parents = new List<PdfSharp.Pdf.PdfOutline>();
        foreach (var (depth, title, pageIndex) in outline)
        {
            var collection = depth == 0 ? document.Outlines : parents[depth - 1].Outlines;
            var entry = collection.Add(title, document.Pages[pageIndex]);
            if (ActOutlineTops.TryGetValue(title, out double top) && ReferenceEquals(outline, ActOutline))
            {
                entry.PageDestinationType = PdfPageDestinationType.Xyz;
                entry.Top = PageHeight - top;   // page space: up from the bottom
            }
            if (parents.Count > depth) parents[depth] = entry; else parents.Add(entry);
        }

        if (password is not null)
        {
            document.SecuritySettings.UserPassword = password;
            document.SecuritySettings.OwnerPassword = password + "-owner";
        }

        using var stream = new MemoryStream();
        document.Save(stream);
        return stream.ToArray();
    }

    private sealed class FontResolver : IFontResolver
    {
        public const string Family = "Liberation Serif";
        private static readonly object s_gate = new();
        private static bool s_installed;
        private static readonly Lazy<byte[]> s_bytes = new(() => File.ReadAllBytes(RepoPaths.SerifFont));

        public static void Install()
        {
            lock (s_gate)
            {
                if (s_installed) return;
                GlobalFontSettings.FontResolver = new FontResolver();
                s_installed = true;
            }
        }

        public FontResolverInfo? ResolveTypeface(string familyName, bool bold, bool italic) => new("LiberationSerif-Regular");

        public byte[]? GetFont(string faceName) => s_bytes.Value;
    }
}
