using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>
/// A row's second column, shown in the desktop arrangement only: there the title makes room for it on
/// the right; in the narrow one the column is hidden and the title takes the row's width again.
/// </summary>
public sealed class DesktopColumn : Component
{
    [SceneField] public ScreenArrangement? arrangement;
    [SceneField] public RectTransform? title;
    [SceneField] public SceneObject? column;
    /// <summary>The title's right margin, canvas units, without and with the column.</summary>
    [SceneField] public float narrowRight = 30;
    [SceneField] public float wideRight = 30;

    protected override void OnEnabled()
    {
        if (arrangement != null) arrangement.Changed += Apply;
        Apply();
    }

    protected override void OnDisabled()
    {
        if (arrangement != null) arrangement.Changed -= Apply;
    }

    private void Apply()
    {
        bool wide = arrangement is { IsDesktop: true };
        if (column != null && column.ActiveSelf != wide) column.SetActive(wide);
        if (title == null) return;
        float right = -(wide ? wideRight : narrowRight);
        if (title.OffsetMax.X != right) title.OffsetMax = new Vector2(right, title.OffsetMax.Y);
    }
}
