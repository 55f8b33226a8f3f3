using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>"Ostatnio czytane": a heading over a list of act rows, each with a cross at its right end,
/// in the main screen's results area while no search is shown.</summary>
public static class RecentSection
{
    public const string Heading = "Ostatnio czytane";
    private const float HeadingHeight = 100;
    private const float RemoveSide = 100;

    public static RecentActsList Build(UiFactory ui, SceneObject panel, SceneObject templates, float top, float bottom)
    {
        var section = ui.Fill("RecentActs", panel, bottom: bottom, top: top);
        ui.Panel(section, Theme.Background);
        var heading = ui.TopBand("Heading", section, HeadingHeight);
        heading.Transform.OffsetMin = new Vector2(Theme.Margin, heading.Transform.OffsetMin.Y);
        ui.Label(heading, Heading, Theme.BodySize, Theme.TextMuted, bold: true, alignment: TextAnchor.MiddleLeft);
        var listArea = ui.Fill("RecentList", section, top: HeadingHeight);
        var (_, content) = ui.VerticalList(listArea, spacing: 16, padding: Theme.Margin);

        var row = RowCard.Document<RecentActButton>(ui, templates, "RecentActRow");
        row.removeButton = ui.IconButton("RemoveButton", row.SceneObject, Icons.Close, Theme.TextMuted, new Vector2(1, 0.5f), RemoveSide, new Vector2(-RemoveSide / 2 - 10, 0));
        var titleEdges = row.title!.Transform;
        titleEdges.OffsetMax = new Vector2(-(RemoveSide + 30), titleEdges.OffsetMax.Y);

        var list = section.AddComponent<RecentActsList>();
        list.content = content;
        list.template = row;
        return list;
    }
}
