namespace BuildingActs.Engine;

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its object to what its content prefers (a list's content to its rows). Can be switched off and on.</summary>
public sealed class SizeFitter : Component, ILayoutController
{
    [SceneField] private FitMode _horizontal = FitMode.Unconstrained;
    [SceneField] private FitMode _vertical = FitMode.PreferredSize;

    public FitMode Horizontal { get => _horizontal; set { _horizontal = value; Transform.MarkLayoutDirty(); } }
    public FitMode Vertical { get => _vertical; set { _vertical = value; Transform.MarkLayoutDirty(); } }

    protected override void OnEnabled() => Transform.MarkLayoutDirty();

    public void RebuildLayout()
    {
        var o = SceneObject;
        if (_horizontal == FitMode.PreferredSize) Set(0, Preferred(o, 0));
        if (_vertical == FitMode.PreferredSize) Set(1, Preferred(o, 1));
    }

    private void Set(int axis, float size)
    {
        if (MathF.Abs((axis == 0 ? Transform.Width : Transform.Height) - size) > 0.01f) Transform.SetSize(axis, size);
    }

    /// <summary>What the object's other layout sources ask; the fitter itself has no opinion.</summary>
    private static float Preferred(SceneObject o, int axis)
    {
        float best = 0;
        foreach (var c in o.Components)
            if (c is ILayoutSource s && c.Enabled && !c.Destroyed)
                best = MathF.Max(best, axis == 0 ? s.PreferredWidth : s.PreferredHeight);
        return best;
    }
}
