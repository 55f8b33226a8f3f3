using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>
/// Moves a rectangle's left and right edges between the narrow and the desktop arrangement, and shows a
/// part only in the desktop one: a row's second column, for which the title makes room; a title that
/// takes the place of the menu button the side bar replaces.
/// </summary>
public sealed class ArrangedEdges : Component
{
    [SceneField] public ScreenArrangement? arrangement;
    [SceneField] public RectTransform? target;
    /// <summary>Shown in the desktop arrangement only.</summary>
    [SceneField(Optional = true)] public SceneObject? wideOnly;
    /// <summary>The target's left and right margins, canvas units, in each arrangement.</summary>
    [SceneField] public Vector2 narrow;
    [SceneField] public Vector2 wide;

    private ScreenArrangement? _listening;

    // The scene wires the arrangement after it has built the screens, so a part enabled while it was
    // being built starts listening at its set-up.
    protected override void OnEnabled() => Listen();

    protected override void OnSetUp() => Listen();

    protected override void OnDisabled()
    {
        if (_listening != null) _listening.Changed -= Apply;
        _listening = null;
    }

    private void Listen()
    {
        if (_listening == null && arrangement != null)
        {
            _listening = arrangement;
            arrangement.Changed += Apply;
        }
        Apply();
    }

    private void Apply()
    {
        bool desktop = arrangement is { IsDesktop: true };
        if (wideOnly != null && wideOnly.ActiveSelf != desktop) wideOnly.SetActive(desktop);
        if (target == null) return;
        var edges = desktop ? wide : narrow;
        if (target.OffsetMin.X != edges.X) target.OffsetMin = new Vector2(edges.X, target.OffsetMin.Y);
        if (target.OffsetMax.X != -edges.Y) target.OffsetMax = new Vector2(-edges.Y, target.OffsetMax.Y);
    }
}
