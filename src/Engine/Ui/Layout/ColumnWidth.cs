namespace BuildingActs.Engine;

/// <summary>
/// Keeps an object stretched across its parent at most <see cref="MaxWidth"/> canvas units wide,
/// centred about its pivot: in a wide window a column of content stays a column instead of
/// spreading rows across the whole screen. Only the width is touched, so a slide that moves the
/// object keeps working.
/// </summary>
public sealed class ColumnWidth : Component, ILayoutController
{
    [SceneField] private float _maxWidth = 1080;

    public float MaxWidth
    {
        get => _maxWidth;
        set { _maxWidth = value; Transform.MarkLayoutDirty(); }
    }

    protected override void OnEnabled() => Transform.MarkLayoutDirty();

    public void RebuildLayout()
    {
        var parent = SceneObject.Parent;
        if (parent == null) return;
        var t = Transform;
        float span = (t.AnchorMax.X - t.AnchorMin.X) * parent.Transform.Width;
        float width = -MathF.Max(0, span - _maxWidth);
        if (t.SizeDelta.X != width) t.SizeDelta = new System.Numerics.Vector2(width, t.SizeDelta.Y);
    }
}
