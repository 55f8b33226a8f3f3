using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Pdf.Tests.Viewer;

/// <summary>
/// A headless scene as the reader builds it: a canvas with a hit-tester, an event system, and the
/// viewer stretched over the canvas below an optional strip at the top (where other controls go).
/// </summary>
internal sealed class ViewerScene
{
    private static readonly Lazy<FontFace> s_regular = new(() => LoadFont("NotoSans-Regular.ttf"));
    private static readonly Lazy<FontFace> s_bold = new(() => LoadFont("NotoSans-Bold.ttf"));

    /// <summary>The words as the reader hands them in.</summary>
    public static readonly PdfViewerTexts Texts = new()
    {
        Loading = "Wczytywanie dokumentu…",
        CannotOpen = "Nie można otworzyć dokumentu.",
        NotPdf = "Plik nie jest dokumentem PDF.",
        Damaged = "Plik jest uszkodzony.",
        PasswordProtected = "Dokument jest chroniony hasłem.",
        UnsupportedSecurity = "Dokument jest zabezpieczony w sposób, którego czytnik nie obsługuje.",
        NoPages = "Dokument nie ma żadnych stron.",
        UnexpectedError = "Wystąpił nieoczekiwany błąd.",
        Missing = "Nie znaleziono dokumentu.",
        Refused = "Odmowa dostępu do pliku spoza biblioteki.",
        NotRegularFile = "Plik dokumentu jest pusty albo nie jest zwykłym plikiem.",
        TooLarge = "Plik dokumentu jest zbyt duży, by go otworzyć.",
        Unreadable = "Nie można odczytać pliku dokumentu.",
        Contents = "Spis treści",
    };

    /// <summary>Colours unlike the viewer's plain ones, so a test sees that these are the ones used.</summary>
    public static readonly PdfViewerLook Look = PdfViewerLook.Plain with
    {
        Background = Color.FromHex(0xE6E9EE),
        Highlight = Color.FromHex(0x1F3A5F, 0.3f),
    };

    public ViewerScene(float width = 1080, float height = 1920, float topStrip = 0)
    {
        Host = new HeadlessHost(screenSize: new Vector2(width, height));
        Scene.DefaultFont = s_regular.Value;
        Scene.DefaultBoldFont = s_bold.Value;
        Scene.Load(() =>
        {
            Canvas = Scene.CreateObject("Canvas");
            Canvas.AddComponent<Canvas>();
            Canvas.AddComponent<PointerHitTester>();
            Events = Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
            var o = Scene.CreateObject("Viewer", Canvas);
            o.Transform.Stretch(0, 0, 0, topStrip);
            Viewer = o.AddComponent<PdfViewer>();
            Viewer.Look = Look;
            Viewer.Texts = Texts;
        });
        Host.Frame();
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public SceneObject Canvas { get; private set; } = null!;
    public EventSystem Events { get; private set; } = null!;
    public PdfViewer Viewer { get; private set; } = null!;
    public PdfDocument Document => Viewer.Document ?? throw new InvalidOperationException("No document is shown.");

    /// <summary>Loads and waits until the document is shown or its error is.</summary>
    public void Load(byte[]? bytes, int page = 0)
    {
        Viewer.LoadDocument(bytes, page);
        RunUntil(() => !Viewer.IsLoading, "document opened");
    }

    /// <summary>Loads and waits until every page in view has its texture.</summary>
    public void LoadAndSettle(byte[] bytes, int page = 0)
    {
        Load(bytes, page);
        Assert.NotNull(Viewer.Document);
        Settle();
    }

    /// <summary>Runs frames until no render is wanted or under way.</summary>
    public void Settle()
    {
        Host.Frame();
        RunUntil(() => Viewer.RendersInFlight == 0, "renders finished");
    }

    /// <summary>Runs frames until the condition holds: PDFium works on its own thread, so the limit is a wall-clock deadline.</summary>
    public void RunUntil(Func<bool> condition, string what) => Host.WaitUntil(condition, what);

    /// <summary>Texture draws of this frame: (texture name, screen rectangle).</summary>
    public List<(string Name, Rect Rect)> DrawnTextures()
    {
        var found = new List<(string, Rect)>();
        foreach (var c in Scene.DrawList.Commands)
            if (c.Kind == DrawKind.Texture && c.Texture is { } t) found.Add((t.Name, c.Rect));
        return found;
    }

    public int RectsDrawnIn(Color color)
    {
        int count = 0;
        foreach (var c in Scene.DrawList.Commands)
            if (c.Kind == DrawKind.Rect && c.Color == color) count++;
        return count;
    }

    /// <summary>The characters drawn this frame (spaces are not drawn).</summary>
    public string DrawnText()
    {
        var chars = new System.Text.StringBuilder();
        foreach (var g in Scene.DrawList.Glyphs) chars.Append(char.ConvertFromUtf32(g.Codepoint));
        return chars.ToString();
    }

    /// <summary>The viewer's page area on the screen (pixels, y up).</summary>
    public Rect PageArea => Viewer.SceneObject.Find("PageArea")!.Transform.WorldRect;

    /// <summary>The row of the bookmarks pane that shows this title.</summary>
    public SceneObject? BookmarkRow(string title)
    {
        var labels = new List<TextLabel>();
        Viewer.LeftPanel.GetComponentsInChildren(labels, includeInactive: false);
        return labels.FirstOrDefault(l => l.PlainText == title)?.SceneObject.Parent;
    }

    private static FontFace LoadFont(string file) =>
        FontFace.Load(Path.Combine(RepoPaths.Root, "src", "BuildingActs", "Resources", "Fonts", file));
}
