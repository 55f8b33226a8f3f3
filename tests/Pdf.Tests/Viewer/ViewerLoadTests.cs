namespace BuildingActs.Pdf.Tests.Viewer;

public class ViewerLoadTests
{
    public static TheoryData<string, string> BadFiles => new()
    {
        { "null", "Plik nie jest dokumentem PDF." },
        { "empty", "Plik nie jest dokumentem PDF." },
        { "garbage", "Plik nie jest dokumentem PDF." },
        { "truncated", "Plik jest uszkodzony." },
        { "password", "Dokument jest chroniony hasłem." },
        { "unknown security handler", "Dokument jest zabezpieczony w sposób, którego czytnik nie obsługuje." },
        { "no pages", "Dokument nie ma żadnych stron." },
    };

    private static byte[]? Bytes(string kind)
    {
        switch (kind)
        {
            case "null": return null;
            case "empty": return [];
            case "garbage":
                var noise = new byte[20_000];
                new Random(7).NextBytes(noise);
                return noise;
            case "truncated": return TestPdfs.Act[..(TestPdfs.Act.Length / 2)];
            case "unknown security handler": return HandPdfs.UnknownSecurityHandler;
            case "no pages": return HandPdfs.NoPages;
            default: return TestPdfs.Protected;
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_opened_shows_why_and_a_good_one_opens_after_it(string kind, string reason)
    {
        var s = new ViewerScene();
        s.LoadAndSettle(TestPdfs.Act);

        s.Load(Bytes(kind));
        s.Host.Frame();

        Assert.Null(s.Viewer.Document);
        Assert.Equal(ViewerScene.Texts.CannotOpen + "\n" + reason, s.Viewer.ErrorMessage);
        string drawn = s.DrawnText();
        Assert.Contains("Niemożnaotworzyćdokumentu.", drawn);
        Assert.Contains(reason.Replace(" ", ""), drawn);
        Assert.Empty(s.DrawnTextures());
        Assert.Empty(s.Host.Exceptions);

        s.LoadAndSettle(TestPdfs.Act);
        Assert.Null(s.Viewer.ErrorMessage);
        Assert.Equal(4, s.Document.PageCount);
        Assert.Contains(s.DrawnTextures(), t => t.Name == "pdf page 1");
        Assert.DoesNotContain("Niemożna", s.DrawnText());
        Assert.Empty(s.Host.Exceptions);
    }

    [Fact]
    public void A_load_replaced_before_it_opened_is_closed_and_only_the_last_is_shown()
    {
        var s = new ViewerScene();
        var loaded = new List<PdfDocument>();
        s.Viewer.DocumentLoaded.AddListener((_, d) => loaded.Add(d));

        s.Viewer.LoadDocument(TestPdfs.Long, 20);
        s.Viewer.LoadDocument(TestPdfs.Act, 2);
        s.RunUntil(() => !s.Viewer.IsLoading, "opened");
        s.Settle();

        Assert.Equal([s.Document], loaded);
        Assert.Equal(4, s.Document.PageCount);
        Assert.Equal(2, s.Viewer.CurrentPage);
    }

    [Fact]
    public void Unload_frees_the_textures_closes_the_document_and_stops_its_text()
    {
        var s = new ViewerScene();
        s.Viewer.ShowBookmarks = true;
        s.LoadAndSettle(TestPdfs.Long);
        var document = s.Document;
        var unloaded = new List<PdfDocument>();
        s.Viewer.DocumentUnloaded.AddListener((_, d) => unloaded.Add(d));
        Assert.True(s.Viewer.TextureCount > 0);

        s.Viewer.Unload();
        s.Host.Frame();

        Assert.Equal([document], unloaded);
        Assert.Null(s.Viewer.Document);
        Assert.Equal(0, s.Viewer.TextureCount);
        Assert.Equal(0, s.Viewer.PageCount);
        Assert.False(s.Viewer.IsSidePanelShown);
        Assert.False(s.Viewer.HasWorkInFlight);
        Assert.Empty(s.DrawnTextures());
        s.RunUntil(() => document.IsDisposed && document.Text.Completion.IsCompleted, "document closed, text store stopped");

        // Unloading again, or with nothing shown, does nothing.
        s.Viewer.Unload();
        Assert.Single(unloaded);
        s.LoadAndSettle(TestPdfs.Act);
        Assert.True(s.Viewer.TextureCount > 0);
    }
}
