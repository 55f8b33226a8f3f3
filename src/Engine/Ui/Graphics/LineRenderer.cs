using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>A polyline through 2D points given in the object's local units (relative to its pivot).</summary>
public sealed class LineRenderer : Graphic
{
    [SceneField] private float _thickness = 4;
    private Vector2[] _points = [];

    public float Thickness { get => _thickness; set { if (_thickness != value) { _thickness = value; NoteDrawnChange(); } } }

    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>Takes the points and redraws the line.</summary>
    public void SetPoints(Vector2[] points)
    {
        _points = points;
        NoteDrawnChange();
    }

    protected internal override void Draw(DrawList list, Rect rect, float groupAlpha)
    {
        if (_points.Length < 2) return;
        var position = Transform.Position;
        var scale = Transform.WorldScale;
        list.BeginPolyline(Faded(Color, groupAlpha), _thickness * scale.X);
        foreach (var p in _points) list.AddPoint(new Vector2(position.X + p.X * scale.X, position.Y + p.Y * scale.Y));
    }

    protected internal override bool Hit(Rect rect, Vector2 point) => false;
}
