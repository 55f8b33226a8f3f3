using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs.Scenes;

/// <summary>
/// Switches the scene between the narrow and the desktop arrangement as the window's width, the
/// monitor's scale or the user's text size change, from <see cref="LayoutMetrics"/>: the canvases'
/// scale, the side bar in place of the slide-in menu, the screens' column width and the reader's
/// panes. Screens keep no knowledge of widths; they lay out in the units this gives them.
/// </summary>
public sealed class ScreenArrangement : Component
{
    /// <summary>Every canvas: one scale for all of them.</summary>
    public readonly List<Canvas> Canvases = new();
    /// <summary>The canvas of the list screens, which the side bar narrows.</summary>
    [SceneField] public Canvas? screens;
    [SceneField] public SceneObject? sidebar;
    [SceneField] public SceneObject? slideInMenu;
    [SceneField] public MenuTab? menuTab;
    [SceneField] public Button? menuButton;
    public readonly List<ColumnWidth> Columns = new();
    public readonly List<PdfViewer> Viewers = new();

    private float _textSize = 1;
    private bool _applied;
    private float _scale;

    /// <summary>Raised after the arrangement changed, for parts that show only in one of them.</summary>
    public event Action? Changed;

    /// <summary>Whether the desktop arrangement is in use (as of the last frame's step).</summary>
    public bool IsDesktop { get; private set; }

    /// <summary>The user's text size, a factor on the desktop arrangement's measures; kept in its range.</summary>
    public float TextSize
    {
        get => _textSize;
        set => _textSize = LayoutMetrics.ClampTextSize(value);
    }

    protected override void OnSetUp() => Arrange();

    protected override void OnFrame() => Arrange();

    /// <summary>
    /// Applies the arrangement the window calls for when it or its scale has changed. A resize within
    /// one arrangement is the canvases' own business; the panes keep the widths the user dragged them
    /// to until the arrangement itself changes.
    /// </summary>
    public void Arrange()
    {
        var screen = Scene.ScreenSize;
        float monitor = Scene.Services.DeviceMetrics.ScaleFactor;
        bool desktop = LayoutMetrics.IsDesktop(screen, monitor);
        float scale = LayoutMetrics.DesktopScale(monitor, _textSize);
        if (_applied && desktop == IsDesktop && scale == _scale) return;
        bool switched = !_applied || desktop != IsDesktop;
        _applied = true;
        _scale = scale;
        IsDesktop = desktop;
        foreach (var canvas in Canvases) canvas.FixedScaleFactor = desktop ? scale : 0;
        if (screens != null) screens.LeftInset = desktop ? LayoutMetrics.SidebarWidth * scale : 0;
        if (sidebar != null && sidebar.ActiveSelf != desktop) sidebar.SetActive(desktop);
        if (desktop) PutMenuAway();
        if (slideInMenu != null && slideInMenu.ActiveSelf == desktop) slideInMenu.SetActive(!desktop);
        if (menuButton != null && menuButton.SceneObject.ActiveSelf == desktop) menuButton.SceneObject.SetActive(!desktop);
        float column = LayoutMetrics.ColumnWidth(desktop);
        foreach (var c in Columns) c.MaxWidth = column;
        if (switched)
        {
            foreach (var v in Viewers)
            {
                v.PanelMaxShare = desktop ? LayoutMetrics.DesktopPaneMaxShare : LayoutMetrics.NarrowPaneMaxShare;
                v.DefaultPanelWidth = desktop ? LayoutMetrics.DesktopPaneWidth : LayoutMetrics.NarrowPaneWidth;
            }
        }
        Changed?.Invoke();
        Scene.NoteDrawnChange();
    }

    /// <summary>The slide-in menu, open when the window widened, is closed (so a narrower window later
    /// shows it closed) and lets go of the keyboard it held, which the screens beside the side bar need.</summary>
    private void PutMenuAway()
    {
        if (menuTab == null || !menuTab.IsOpen) return;
        menuTab.Close();
        if (EventSystem.Of(Scene) is { } events && events.Selected == menuTab.SceneObject) events.SetSelected(null);
    }
}
