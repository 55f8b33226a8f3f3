using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// The off-screen swap both hit-row kinds use: a row far above or below the screen shows an empty
/// rectangle of its content's size in place of the content, so a long list draws only rows near
/// the view and its layout and scrolling never move.
/// </summary>
public static class Placeholder
{
    public const string TemplateName = "empty_rect";

    /// <summary>Whether a row at world height <paramref name="y"/> (pixels, up) shows its content on a screen <paramref name="screenHeight"/> high.</summary>
    public static bool OnScreen(float y, float screenHeight) => y <= 1.05f * screenHeight && y >= -0.25f * screenHeight;

    public static void Toggle(Component row, bool show, SceneObject? template,
        ref RectTransform? placeholder, ref RectTransform? rect, ref RectTransform? content)
    {
        if (placeholder is null)
        {
            if (row.SceneObject.ChildCount == 0 || template is null) return;
            content = row.SceneObject.GetChild(0).Transform;
            // A row copied from another brings that row's placeholder along: it is reused.
            var made = row.SceneObject.Find(TemplateName) is { } copied && copied.Parent == row.SceneObject
                ? copied
                : row.Scene.Instantiate(template, row.SceneObject);
            made.Name = TemplateName;
            placeholder = made.Transform;
            rect = row.Transform;
            if (show) made.SetActive(false);
        }
        var holder = placeholder.SceneObject;
        var shown = content!.SceneObject;
        if (show)
        {
            if (!holder.ActiveSelf && shown.ActiveSelf) return;
            holder.SetActive(false);
            shown.SetActive(true);
        }
        else
        {
            if (holder.ActiveSelf && !shown.ActiveSelf) return;
            placeholder.SetAnchors(content.AnchorMin, content.AnchorMax);
            placeholder.SizeDelta = content.SizeDelta;
            placeholder.AnchoredPosition = content.AnchoredPosition;
            holder.SetActive(true);
            shown.SetActive(false);
        }
    }
}
