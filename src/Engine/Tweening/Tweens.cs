using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>Moves a transform's world position to a target.</summary>
public sealed class MoveTween : Tween
{
    private readonly RectTransform _target;
    private readonly Vector3 _to;
    private Vector3 _from;

    internal MoveTween(RectTransform target, Vector3 to, float duration) : base(duration)
    {
        _target = target;
        _to = to;
        SetSnapping(true);
    }

    protected override void CaptureStart() => _from = _target.Position;

    protected override void Apply(float f)
    {
        var p = Vector3.Lerp(_from, _to, f);
        if (Snapping) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        _target.Position = p;
    }

    protected override bool TargetGone => _target.IsDestroyed;
}

/// <summary>Something whose opacity can be animated (an image, a group).</summary>
public interface IFadeable
{
    float Alpha { get; set; }
    bool IsDestroyed { get; }
}

/// <summary>Fades an alpha to a target.</summary>
public sealed class FadeTween : Tween
{
    private readonly IFadeable _target;
    private readonly float _to;
    private float _from;

    internal FadeTween(IFadeable target, float to, float duration) : base(duration)
    {
        _target = target;
        _to = to;
    }

    protected override void CaptureStart() => _from = _target.Alpha;
    protected override void Apply(float f) => _target.Alpha = _from + (_to - _from) * f;
    protected override bool TargetGone => _target.IsDestroyed;
}

/// <summary>Any float, read and written through two functions.</summary>
public sealed class FloatTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _to;
    private float _from;

    internal FloatTween(Func<float> get, Action<float> set, float to, float duration) : base(duration)
    {
        _get = get;
        _set = set;
        _to = to;
    }

    protected override void CaptureStart() => _from = _get();
    protected override void Apply(float f) => _set(_from + (_to - _from) * f);
}
