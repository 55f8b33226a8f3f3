using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>A short burst of dots that spread from the object's position and fade.</summary>
public sealed class ParticleBurst : Graphic
{
    [SceneField] private int _count = 10;
    [SceneField] private float _duration = 0.35f;
    [SceneField] private float _distance = 60;
    [SceneField] private float _size = 8;
    private double _startedAt = double.NegativeInfinity;

    public ParticleBurst() => ReceivesHits = false;

    public void Stop()
    {
        _startedAt = double.NegativeInfinity;
        NoteDrawnChange();
    }

    /// <summary>True from <see cref="Play"/> until the dots have faded.</summary>
    public bool IsPlaying => SceneObject != null && Scene.Clock.NowPrecise - _startedAt < _duration;

    /// <summary>When the current burst started on the frame clock (negative infinity when stopped).</summary>
    public double StartedAt => _startedAt;

    /// <summary>Starts the burst from the beginning at the object's current position.</summary>
    public void Play()
    {
        _startedAt = Scene.Clock.NowPrecise;
        NoteDrawnChange();
    }

    protected internal override void Draw(DrawList list, Rect rect, float groupAlpha)
    {
        double elapsed = Scene.Clock.NowPrecise - _startedAt;
        if (elapsed < 0 || elapsed >= _duration) return;
        Scene.KeepAwake(); // the dots move on next frame
        float t = (float)(elapsed / _duration);
        float eased = Easing.Evaluate(Ease.OutCubic, t);
        var center = new Vector2(Transform.Position.X, Transform.Position.Y);
        float scale = Transform.WorldScale.X;
        var color = Faded(Color, groupAlpha * (1 - t));
        for (int i = 0; i < _count; i++)
        {
            float angle = i * MathF.Tau / _count;
            var offset = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (_distance * eased * scale);
            list.Circle(center + offset, _size * scale * (1 - 0.5f * t), color);
        }
    }

    protected internal override bool Hit(Rect rect, Vector2 point) => false;

    /// <summary>Particles fly out beyond the rectangle.</summary>
    internal override bool DrawsOutsideRect => true;
}
