using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>
/// Holds the user's theme choice, the palette it gives and whether pages show at night, and hands a
/// new palette to everything themed in the scene (hidden screens and row templates too, so rows
/// made later are in the new colours), to the window's background and to the focus ring. A change
/// is drawn in the next frame. "System" asks the desktop off the frame loop, light until it answers.
/// </summary>
public sealed class ThemeSwitch : Component
{
    [SceneField] private Palette _palette = Palette.Light;
    [SceneField] private ThemeChoice _choice = ThemeChoice.Light;
    [SceneField] private bool _nightPages;
    private readonly List<IThemed> _found = new();
    private readonly List<ThemedViewer> _viewers = new();
    private Task<bool>? _asking;
    private bool? _desktopDark;

    public Palette Palette => _palette;
    public ThemeChoice Choice => _choice;
    public bool NightPages => _nightPages;

    /// <summary>Asks whether the desktop prefers dark; the desktop's settings unless a test puts its own.</summary>
    public Func<Task<bool>> AskDesktop { get; set; } = DesktopColourScheme.PrefersDarkAsync;

    /// <summary>Whether choices are written to the data folder (the program's scene does).</summary>
    public bool Remembers { get; set; }

    /// <summary>After the choice or night pages changed (not on the desktop's late answer).</summary>
    public event Action? Changed;

    protected override void OnSetUp() => Follow();

    /// <summary>The choice as the scene starts with it, nothing written.</summary>
    public void Start(ThemeChoice choice, bool nightPages)
    {
        _choice = choice;
        _nightPages = nightPages;
        Follow();
        ApplyNightPages();
    }

    public void Choose(ThemeChoice choice)
    {
        _choice = choice;
        // Asked again each time it is chosen, so a desktop switched meanwhile is followed.
        if (choice == ThemeChoice.System) _desktopDark = null;
        Follow();
        Keep();
    }

    public void SetNightPages(bool on)
    {
        if (on == _nightPages) return;
        _nightPages = on;
        ApplyNightPages();
        Keep();
    }

    protected override void OnFrame()
    {
        if (_asking is not { IsCompleted: true } asked) return;
        _asking = null;
        _desktopDark = asked.IsCompletedSuccessfully && asked.Result;
        if (_choice == ThemeChoice.System) Apply(_desktopDark == true ? Palette.Dark : Palette.Light);
    }

    private void Follow()
    {
        if (_choice != ThemeChoice.System)
        {
            Apply(_choice == ThemeChoice.Dark ? Palette.Dark : Palette.Light);
            return;
        }
        if (_desktopDark is { } dark)
        {
            Apply(dark ? Palette.Dark : Palette.Light);
            return;
        }
        if (_asking != null || SceneObject == null) return;
        var scene = Scene;
        _asking = AskDesktop();
        // The answer wakes a scene at rest; its frame takes it.
        _asking.ContinueWith(_ => scene.RequestFrame(), CancellationToken.None, TaskContinuationOptions.None,
            System.Threading.Tasks.TaskScheduler.Default);
    }

    private void Keep()
    {
        if (Remembers) AppearanceStore.SaveAsync(_choice, _nightPages);
        Changed?.Invoke();
    }

    private void ApplyNightPages()
    {
        if (SceneObject == null) return;
        _viewers.Clear();
        foreach (var root in Scene.Roots)
            if (!root.IsDestroyed) root.GetComponentsInChildren(_viewers);
        foreach (var viewer in _viewers) viewer.NightPages = _nightPages;
        _viewers.Clear();
        Scene.NoteDrawnChange();
    }

    public void Apply(Palette palette)
    {
        if (ReferenceEquals(palette, _palette)) return;
        _palette = palette;
        Scene.DrawList.Background = palette.Background;
        if (Scene.FindComponent<EventSystem>() is { } events) events.FocusRing.Color = palette.Focus;
        _found.Clear();
        foreach (var root in Scene.Roots)
            if (!root.IsDestroyed) root.GetComponentsInChildren(_found);
        foreach (var themed in _found) themed.ApplyPalette(palette);
        _found.Clear();
        Scene.NoteDrawnChange();
    }
}
