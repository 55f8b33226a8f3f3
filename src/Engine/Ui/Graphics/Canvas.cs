using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>
/// A screen-space canvas: its object is scaled from a reference resolution of 1080 x 1920 canvas
/// units to the window, keeping the whole reference area in view (the other dimension grows), but
/// never below <see cref="MinScaleFactor"/>: in a low or wide window the canvas then has fewer
/// units of height than the reference, and text stays readable. A canvas given a
/// <see cref="FixedScaleFactor"/> keeps that scale whatever the window's size (a desktop layout
/// sized by the monitor and the user, not the window), and one given a <see cref="LeftInset"/>
/// leaves that many pixels on the left to a canvas in front. Canvases draw in
/// <see cref="SortOrder"/>; a higher order is in front.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    [SceneField] private int _sortOrder;
    [SceneField] private float _minScaleFactor;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            if (SceneObject != null) CanvasSystem.For(Scene).SortOrderChanged();
        }
    }

    /// <summary>The fewest screen pixels per canvas unit, however small the window (0: no floor).</summary>
    public float MinScaleFactor { get => _minScaleFactor; set => _minScaleFactor = value; }

    /// <summary>Screen pixels per canvas unit whatever the window's size; 0 scales from the reference resolution.</summary>
    public float FixedScaleFactor { get; set; }

    /// <summary>Screen pixels on the left the canvas leaves uncovered (a side bar's).</summary>
    public float LeftInset { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1;

    protected override void OnCreated()
    {
        CanvasSystem.For(Scene).Register(this);
        Fit();
    }

    protected override void OnDestroyed() => CanvasSystem.For(Scene).Unregister(this);

    /// <summary>Places the canvas over the whole screen; a new window size re-lays everything out.</summary>
    internal void Fit()
    {
        var full = Scene.ScreenSize;
        float inset = Math.Clamp(LeftInset, 0, full.X);
        var screen = new Vector2(full.X - inset, full.Y);
        float scale = FixedScaleFactor > 0
            ? FixedScaleFactor
            : MathF.Max(MathF.Max(0.01f, _minScaleFactor), MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y));
        var t = Transform;
        var size = screen / scale;
        if (ScaleFactor != scale || t.SizeDelta != size)
        {
            ScaleFactor = scale;
            t.Pivot = new Vector2(0.5f, 0.5f);
            t.SizeDelta = size;
            t.LocalScale = new Vector3(scale, scale, 1);
        }
        t.Position = new Vector3(inset + screen.X / 2, screen.Y / 2, 0);
    }
}
