using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.FullText;

namespace BuildingActs.Scenes;

/// <summary>
/// The application's one scene, as a scene file would hold it: the canvases, the screen registry,
/// start-up, every screen with its row templates, the side menu, the loading overlay and the click
/// effect. Every screen is active at load and hides itself in its set-up step.
/// </summary>
public static class AppScene
{
    public const int ScreensOrder = 0;
    public const int SidebarOrder = 3;
    public const int ReaderOrder = 5;
    public const int MenuOrder = 10;
    public const int PopupOrder = 15;
    public const int OverlayOrder = 20;

    /// <summary>
    /// Builds the scene over its library (the scene's resources: catalogue, acts, pictures); the fonts
    /// are the program's own and come from the Resources shipped with it, whichever library is read.
    /// The settings of the build are the program's own (<see cref="AppSettings.Load"/>) unless given.
    /// The full-text index is brought up to date in the background only when
    /// <paramref name="buildFullTextIndex"/> asks for it (the program does; tests mostly do not).
    /// </summary>
    public static void Build(Scene scene, AppSettings? settings = null, bool buildFullTextIndex = false)
    {
        settings ??= AppSettings.Load(scene.Log);
        scene.Log.Write($"Library folder: {scene.Resources.Root}");
        var shipped = new Resources(Resources.ShippedRoot, scene.Log);
        var regular = shipped.LoadFont(Theme.RegularFont)
                      ?? throw new FileNotFoundException($"The program's font is missing from {shipped.Root}.", Theme.RegularFont);
        var bold = shipped.LoadFont(Theme.BoldFont) ?? regular;
        scene.DefaultFont = regular;
        scene.DefaultBoldFont = bold;
        var remembered = AppearanceStore.Load();
        // The environment's theme wins; then the user's last choice; then the settings file's.
        var choice = (settings.ThemeFromVariable ? settings.Theme : remembered.Theme ?? settings.Theme) ?? ThemeChoice.Light;
        // "System" starts light and turns dark when the desktop answers so.
        var palette = choice == ThemeChoice.Dark ? Palette.Dark : Palette.Light;
        scene.DrawList.Background = palette.Background;
        var ui = new UiFactory(scene, regular, bold, palette);

        scene.Load(() =>
        {
            scene.CreateObject("Camera").AddComponent<Camera>();
            scene.CreateObject("EventSystem").AddComponent<EventSystem>().FocusRing.Color = palette.Focus;

            // Row templates live here, out of every list, never shown.
            var templates = scene.CreateObject("Templates");
            templates.SetActive(false);

            var fullText = scene.CreateObject("FullTextIndex").AddComponent<FullTextIndexer>();
            fullText.BuildOnStart = buildFullTextIndex;

            var screens = CanvasObject(scene, "ScreensCanvas", ScreensOrder);
            var menuCanvas = CanvasObject(scene, "MenuCanvas", MenuOrder);
            var menuTab = SideMenu.Build(ui, menuCanvas);

            var main = MainScreen.Build(ui, screens, templates, menuTab);
            var specialities = SpecialitiesScreen.Build(ui, screens, templates);
            var acts = ActsScreen.Build(ui, screens, templates);
            var favourites = FavouritesScreen.Build(ui, screens, templates);
            var fullTextSearch = FullTextScreen.Build(ui, screens, templates, fullText);
            // The reader opens over every list screen, and in the desktop arrangement over the side
            // bar too, so the page gets the window's whole width: its canvas is in front of both.
            var readerCanvas = CanvasObject(scene, "ReaderCanvas", ReaderOrder);
            var reader = ReaderScreen.Build(ui, readerCanvas);
            var about = AboutScreen.Build(ui, screens, settings);
            DiagnosticScreens.Build(ui, screens, main, settings);
            var popupCanvas = CanvasObject(scene, "PopupCanvas", PopupOrder);
            var infoPopup = InfoPopup.Build(ui, popupCanvas);
            var sidebarCanvas = CanvasObject(scene, "SidebarCanvas", SidebarOrder);
            Sidebar.Build(ui, sidebarCanvas, menuTab);

            var app = scene.CreateObject("App");
            var registry = app.AddComponent<AppViewHelper>();
            registry.MainView = main;
            registry.PDFActView = reader;
            registry.SpecialitiesMenuView = specialities;
            registry.ActsView = acts;
            registry.FavouriteView = favourites;
            registry.MenuWindow = menuTab.GetComponentInChildren<MenuWindow>();
            registry.AboutView = about;
            registry.InfoPopupView = infoPopup;
            registry.FullTextSearchView = fullTextSearch;
            app.AddComponent<Init>();
            BuildNetwork(scene, settings);

            var overlay = CanvasObject(scene, "OverlayCanvas", OverlayOrder);
            BuildLoading(ui, overlay);
            BuildClickEffect(ui, overlay);
            BuildRectangleOutline(ui, overlay);

            var arrangementObject = scene.CreateObject("Arrangement");
            var arrangement = arrangementObject.AddComponent<ScreenArrangement>();
            arrangement.TextSize = TextSizeStore.Load();
            arrangementObject.AddComponent<TextSizeKeys>().arrangement = arrangement;
            arrangement.screens = screens.GetComponent<Canvas>();
            arrangement.sidebar = sidebarCanvas;
            arrangement.slideInMenu = menuCanvas;
            arrangement.menuTab = menuTab;
            arrangement.menuButton = main.menuButton;
            foreach (var canvas in new[] { screens, readerCanvas, menuCanvas, popupCanvas, sidebarCanvas, overlay })
            {
                arrangement.Canvases.Add(canvas.GetComponent<Canvas>()!);
                canvas.GetComponentsInChildren(arrangement.Columns);
                canvas.GetComponentsInChildren(arrangement.Viewers);
            }
            var arranged = new List<ArrangedEdges>();
            templates.GetComponentsInChildren(arranged);
            screens.GetComponentsInChildren(arranged);
            foreach (var edges in arranged) edges.arrangement = arrangement;
            sidebarCanvas.SetActive(false);

            var theme = scene.CreateObject("Theme").AddComponent<ThemeSwitch>().Wire("_palette", palette);
            theme.Remembers = true;
            theme.Start(choice, remembered.NightPages);
            foreach (var item in Found<ThemeMenuItem>(scene)) item.theme = theme;
            foreach (var button in Found<NightPagesButton>(scene)) button.theme = theme;
        });
    }

    private static List<T> Found<T>(Scene scene) where T : class
    {
        var found = new List<T>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(found);
        return found;
    }

    private static SceneObject CanvasObject(Scene scene, string name, int order)
    {
        var o = scene.CreateObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = order;
        canvas.MinScaleFactor = Theme.MinCanvasScale;
        o.AddComponent<PointerHitTester>();
        return o;
    }

    /// <summary>The request layer, on its own object for the whole run, pointed at the settings' service.</summary>
    private static void BuildNetwork(Scene scene, AppSettings settings) =>
        scene.CreateObject("Network").AddComponent<NetworkUtility>()
            .Wire("_serviceAddress", settings.ServiceAddress)
            .Wire("_imageServiceAddress", settings.ImageServiceAddress)
            .Wire("_timeOutSeconds", settings.RequestTimeOut)
            .Wire("_maxAnswerBytes", settings.MaxAnswerBytes);

    private static void BuildLoading(UiFactory ui, SceneObject overlay)
    {
        var o = ui.Fill("Loading", overlay);
        ui.Panel(o, Theme.Surface.WithAlpha(0.85f));
        var label = ui.Fill("Label", o);
        ui.Label(label, "Ładowanie…", 48, Theme.Primary, alignment: TextAnchor.MiddleCenter);
        o.AddComponent<Loading>();
    }

    private static void BuildClickEffect(UiFactory ui, SceneObject overlay)
    {
        var o = ui.Fill("ClickEffect", overlay);
        var burstObject = ui.Box("Burst", o, new Vector2(0.5f, 0.5f), new Vector2(10, 10), Vector2.Zero);
        var burst = burstObject.AddComponent<ParticleBurst>();
        ThemedGraphic.Bind(burst, Theme.Accent.WithAlpha(0.7f), ui.Palette);
        o.AddComponent<ClickEffect>();
    }

    /// <summary>The rectangle outline: points in the overlay's canvas units about its centre; hidden until drawn.</summary>
    private static void BuildRectangleOutline(UiFactory ui, SceneObject overlay)
    {
        var o = ui.Fill("RectangleOutline", overlay);
        var line = o.AddComponent<LineRenderer>();
        ThemedGraphic.Bind(line, Theme.Primary, ui.Palette);
        line.Thickness = 4;
        o.AddComponent<DrawRectangle>();
    }
}
