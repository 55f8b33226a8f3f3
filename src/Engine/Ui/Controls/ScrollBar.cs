using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>
/// The thin bar along the right edge of a vertical list: a rounded thumb as long as the share of
/// the content in view, where the view is. Drawn only while the list can scroll; takes no hits.
/// </summary>
public sealed class ScrollBar : Graphic
{
    /// <summary>Canvas units across the bar, and its distance from the list's edges.</summary>
    public const float Width = 10, Inset = 6;

    /// <summary>The shortest thumb, in canvas units, so a long list still shows one to see.</summary>
    private const float MinThumb = 48;

    [SceneField(Optional = true)] internal ScrollView? View;

    public ScrollBar()
    {
        ReceivesHits = false;
        Color = new Color(0.1f, 0.13f, 0.18f, 0.35f);
    }

    /// <summary>Whether the bar is drawn now: its list can scroll.</summary>
    public bool Shown => View != null && View.IsActiveAndEnabled && View.CanScrollVertically;

    /// <summary>The thumb on the screen (pixels), given the bar's rectangle.</summary>
    public Rect Thumb(Rect track)
    {
        var (shown, down) = View!.VerticalExtent();
        float min = MathF.Min(track.Height, MinThumb * Transform.WorldScale.Y);
        float height = MathF.Max(min, track.Height * shown);
        float top = track.YMax - (track.Height - height) * down;
        return new Rect(track.X, top - height, track.Width, height);
    }

    protected internal override void Draw(DrawList list, Rect rect, float groupAlpha)
    {
        if (!Shown) return;
        list.FillRect(Thumb(rect), Faded(Color, groupAlpha), rect.Width / 2);
    }

    protected internal override bool Hit(Rect rect, Vector2 point) => false;
}
