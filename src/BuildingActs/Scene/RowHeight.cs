using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>A list row as tall as its wrapped title needs, and never lower than a comfortable touch target.</summary>
public sealed class RowHeight : Component, ILayoutSource
{
    [SceneField] private TextLabel? _title;
    [SceneField] private float _minHeight = Theme.RowMinHeight;
    [SceneField] private float _padding = Theme.RowPadding;

    public float PreferredWidth => -1;

    public float PreferredHeight => _title == null ? _minHeight : MathF.Max(_minHeight, _title.PreferredHeight + _padding);
}
