namespace BuildingActs.Engine;

/// <summary>A component that tells layout how big its object wants to be (canvas units; negative: no opinion).</summary>
public interface ILayoutSource
{
    float PreferredWidth { get; }
    float PreferredHeight { get; }
}

/// <summary>A component that places or sizes rectangles when layout is rebuilt.</summary>
public interface ILayoutController
{
    /// <summary>Sizes and places what it controls; runs when its object or a child changed.</summary>
    void RebuildLayout();
}

/// <summary>Fixed preferred sizes for an object, or leaves it out of its parent's layout.</summary>
public sealed class LayoutElement : Component, ILayoutSource
{
    [SceneField] private float _preferredWidth = -1;
    [SceneField] private float _preferredHeight = -1;
    [SceneField] private bool _ignoreLayout;

    public float PreferredWidth { get => _preferredWidth; set { if (_preferredWidth != value) { _preferredWidth = value; Transform.MarkLayoutDirty(); } } }
    public float PreferredHeight { get => _preferredHeight; set { if (_preferredHeight != value) { _preferredHeight = value; Transform.MarkLayoutDirty(); } } }
    public bool IgnoreLayout { get => _ignoreLayout; set { _ignoreLayout = value; Transform.MarkLayoutDirty(); } }
}

public static class LayoutSizes
{
    /// <summary>
    /// The size an object wants: a layout element's fixed size first, then the largest of what its
    /// other sources ask, else its current size.
    /// </summary>
    public static float Preferred(SceneObject o, int axis)
    {
        float best = -1;
        var components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutSource source || components[i].Destroyed || !components[i].Enabled) continue;
            float v = axis == 0 ? source.PreferredWidth : source.PreferredHeight;
            if (components[i] is LayoutElement && v >= 0) return v;
            best = MathF.Max(best, v);
        }
        return best >= 0 ? best : (axis == 0 ? o.Transform.Width : o.Transform.Height);
    }
}
