using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>
/// Holds the interface's current palette and hands a new one to everything themed in the scene
/// (hidden screens and row templates too, so rows made later are in the new colours), to the
/// window's background and to the focus ring. A change is drawn in the next frame.
/// </summary>
public sealed class ThemeSwitch : Component
{
    [SceneField] private Palette _palette = Palette.Light;
    private readonly List<IThemed> _found = new();

    public Palette Palette => _palette;

    public event Action<Palette>? Changed;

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
        Changed?.Invoke(palette);
    }
}
