using System.Numerics;
using BuildingActs.Engine;
using static BuildingActs.Bench.Report;

namespace BuildingActs.Bench;

/// <summary>
/// A list screen as the reader shows it: a scroll view over 500 rows (background, number, wrapped
/// act title, a button), stacked by a vertical group and fitted. Headless, so a frame is update,
/// layout and building the draw list. Then the real program's window at rest, as CPU use (IdleCpu).
/// </summary>
public static class UiSuite
{
    private static readonly string[] Titles =
    [
        "Ustawa z dnia 7 lipca 1994 r. – Prawo budowlane",
        "Rozporządzenie Ministra Infrastruktury z dnia 12 kwietnia 2002 r. w sprawie warunków technicznych, jakim powinny odpowiadać budynki i ich usytuowanie",
        "Ustawa z dnia 27 marca 2003 r. o planowaniu i zagospodarowaniu przestrzennym",
        "Rozporządzenie Ministra Rozwoju z dnia 11 września 2020 r. w sprawie szczegółowego zakresu i formy projektu budowlanego",
        "Ustawa z dnia 16 kwietnia 2004 r. o wyrobach budowlanych",
        "Rozporządzenie Ministra Spraw Wewnętrznych i Administracji z dnia 7 czerwca 2010 r. w sprawie ochrony przeciwpożarowej budynków, innych obiektów budowlanych i terenów",
        "Ustawa z dnia 29 sierpnia 2014 r. o charakterystyce energetycznej budynków",
        "Rozporządzenie Ministra Infrastruktury z dnia 6 lutego 2003 r. w sprawie bezpieczeństwa i higieny pracy podczas wykonywania robót budowlanych",
        "Ustawa z dnia 21 sierpnia 1997 r. o gospodarce nieruchomościami",
        "Rozporządzenie Ministra Transportu i Gospodarki Morskiej z dnia 2 marca 1999 r. w sprawie warunków technicznych, jakim powinny odpowiadać drogi publiczne i ich usytuowanie",
    ];

    /// <summary>A row as tall as its wrapped title needs.</summary>
    private sealed class RowHeight : Component, ILayoutSource
    {
        public TextLabel? Title;
        public float PreferredWidth => -1;
        public float PreferredHeight => Title == null ? 160 : MathF.Max(160, Title.PreferredHeight + 56);
    }

    public static void Run(Report report)
    {
        // Only the memory or the start figures: the window's part of the suite, which IdleCpu narrows to them.
        if (IdleCpu.ReaderMemoryOnly || Environment.GetEnvironmentVariable(StartRatio.OnlyVariable) == "1")
        {
            IdleCpu.Run(report);
            return;
        }
        var host = new HeadlessHost();
        var scene = host.Scene;
        var fonts = Path.Combine(RepoRoot(), "src", "BuildingActs", "Resources", "Fonts");
        scene.DefaultFont = FontFace.Load(Path.Combine(fonts, "NotoSans-Regular.ttf"));
        scene.DefaultBoldFont = FontFace.Load(Path.Combine(fonts, "NotoSans-Bold.ttf"));
        ScrollView scroll = null!;
        scene.Load(() => scroll = Build(scene));
        host.Frame(10);

        // A little further down the list every frame, back to the top after 600 frames.
        int frame = 0;
        void ScrollFrame()
        {
            scroll.VerticalNormalizedPosition = 1 - (frame++ % 600) / 600f;
            host.Frame();
        }
        // Warmed by one whole pass over the list, so the figure is steady scrolling, not first use of the code.
        report.Figure("ui.scroll_frame_ms", Report.MedianMs(ScrollFrame, rounds: 301, warmup: 600));
        report.Figure("ui.rest_frame_ms", Report.MedianMs(() => host.Frame(), rounds: 201, warmup: 50));
        report.Figure("ui.rest_frame_bytes", Report.BytesPerCall(() => host.Frame(), calls: 500));
        LayoutResizeFigure.Run(report);
        IdleCpu.Run(report);
    }

    private static ScrollView Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<PointerHitTester>();
        scene.CreateObject("EventSystem").AddComponent<EventSystem>();

        var viewport = scene.CreateObject("List", canvas);
        viewport.Transform.Stretch(0, 0, 0, 200);
        viewport.AddComponent<Image>().Color = Color.FromHex(0xF4F5F7);
        viewport.AddComponent<ClipRect>();

        var content = scene.CreateObject("Content", viewport);
        var ct = content.Transform;
        ct.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        ct.Pivot = new Vector2(0.5f, 1);
        ct.SizeDelta = Vector2.Zero;
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.SetPadding(24, 24, 24, 24);
        group.Spacing = 12;
        content.AddComponent<SizeFitter>();
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = ct;

        for (int i = 0; i < 500; i++)
        {
            var row = scene.CreateObject("Row" + i, content);
            var background = row.AddComponent<Image>();
            background.Color = Color.White;
            background.CornerRadius = 16;

            var number = scene.CreateObject("Number", row);
            number.Transform.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
            number.Transform.Pivot = new Vector2(0, 0.5f);
            number.Transform.SizeDelta = new Vector2(100, 0);
            number.Transform.AnchoredPosition = new Vector2(24, 0);
            var numberLabel = number.AddComponent<TextLabel>();
            numberLabel.Text = (i + 1).ToString();
            numberLabel.FontSize = 36;
            numberLabel.Alignment = TextAnchor.MiddleLeft;
            numberLabel.Color = Color.FromHex(0x6B7280);

            var title = scene.CreateObject("Title", row);
            title.Transform.Stretch(140, 28, 220, 28);
            var titleLabel = title.AddComponent<TextLabel>();
            titleLabel.Text = i % 7 == 0 ? "<b>" + Titles[i % Titles.Length] + "</b>" : Titles[i % Titles.Length];
            titleLabel.FontSize = 38;
            titleLabel.Color = Color.FromHex(0x111827);
            titleLabel.Alignment = TextAnchor.MiddleLeft;
            row.AddComponent<RowHeight>().Title = titleLabel;

            var open = scene.CreateObject("Open", row);
            open.Transform.SetAnchors(new Vector2(1, 0.5f), new Vector2(1, 0.5f));
            open.Transform.Pivot = new Vector2(1, 0.5f);
            open.Transform.SizeDelta = new Vector2(180, 96);
            open.Transform.AnchoredPosition = new Vector2(-24, 0);
            var openImage = open.AddComponent<Image>();
            openImage.Color = Color.FromHex(0x2563EB);
            openImage.CornerRadius = 12;
            var button = open.AddComponent<Button>();
            button.TargetGraphic = openImage;
            var openLabel = scene.CreateObject("Label", open);
            openLabel.Transform.Stretch();
            var openText = openLabel.AddComponent<TextLabel>();
            openText.Text = "Otwórz";
            openText.FontSize = 34;
            openText.Color = Color.White;
            openText.Alignment = TextAnchor.MiddleCenter;
        }
        return scroll;
    }
}
