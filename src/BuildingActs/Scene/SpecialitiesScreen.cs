using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>
/// The specialities menu: the list screen's frame, a category row with its picture, name and
/// expand marker, and a subcategory row set in under its category, joined to it by a guide line.
/// </summary>
public static class SpecialitiesScreen
{
    public const string Title = "Specjalności";

    public static SpecialitiesMenuView Build(UiFactory ui, SceneObject canvas, SceneObject templates)
    {
        var parts = ListScreen.Build(ui, canvas, "SpecialitiesMenuView", Title);
        var view = parts.Screen.AddComponent<SpecialitiesMenuView>();
        view.Wire("_content", parts.Content).Wire("_element", SpecialityRow.Build(ui, templates))
            .Wire("_scrollNoDataText", parts.NoData);
        view.subcategoryElement = SubcategoryRow.Build(ui, templates);
        return view;
    }
}

/// <summary>The template of a category row: picture, name, and a chevron that says whether a tap expands or collapses.</summary>
public static class SpecialityRow
{
    private const float Height = 190;
    private const float PictureSide = 150;
    private const float NameInsetWithPicture = 24 + PictureSide + 36;

    public static SpecialityButton Build(UiFactory ui, SceneObject templates)
    {
        var o = ui.Node("SpecialityRow", templates);
        o.Transform.SizeDelta = new Vector2(1000, Height);
        var button = ListScreen.Card(ui, o);

        var picture = ui.Box("Picture", o, new Vector2(0, 0.5f), new Vector2(PictureSide, PictureSide), new Vector2(24, 0), new Vector2(0, 0.5f));
        var image = picture.AddComponent<Image>();
        image.ReceivesHits = false;

        var nameObject = ui.Fill("Name", o, left: NameInsetWithPicture, right: 120, top: 16, bottom: 16);
        var name = ui.Label(nameObject, "", 44, Theme.Text, bold: true, maxLines: 2);
        name.Overflow = TextOverflow.Overflow;

        var markerObject = ui.Box("Marker", o, new Vector2(1, 0.5f), new Vector2(72, 72), new Vector2(-36, 0), new Vector2(1, 0.5f));
        var marker = ui.Icon(markerObject, Icons.ChevronDown, Theme.Primary);

        var row = o.AddComponent<SpecialityButton>();
        row.image = image;
        row.imageObject = picture;
        row.nameText = name;
        row.button = button;
        row.Wire("_marker", marker).Wire("_collapsedSprite", Icons.ChevronDown).Wire("_expandedSprite", Icons.ChevronUp)
           .Wire("_nameInsetWithPicture", NameInsetWithPicture).Wire("_nameInset", 44f).Wire("sizeY", Height);
        o.AddComponent<RowHeight>().Wire("_title", name).Wire("_minHeight", Height).Wire("_padding", 40f);
        return row;
    }
}

/// <summary>The template of a subcategory row (or the other group's): a card set in under its category.</summary>
public static class SubcategoryRow
{
    private const float Height = 130;
    private const float Indent = 100;

    public static SubcategoryButton Build(UiFactory ui, SceneObject templates)
    {
        var o = ui.Node("SubcategoryRow", templates);
        o.Transform.SizeDelta = new Vector2(1000, Height);

        // A guide line in the indent, reaching up across the gap to the row above, ties the rows to their category.
        var guide = ui.Node("Guide", o);
        guide.Transform.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        guide.Transform.OffsetMin = new Vector2(Indent / 2 - 3, -8);
        guide.Transform.OffsetMax = new Vector2(Indent / 2 + 3, 16);
        // Opaque: the lines of neighbouring rows overlap across the gap, and a see-through colour would darken there.
        ui.Panel(guide, Theme.Guide, 3, receivesHits: false);

        var card = ui.Fill("Card", o, left: Indent);
        var button = ListScreen.Card(ui, card);
        var icon = ui.Box("Icon", card, new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(30, 0), new Vector2(0, 0.5f));
        ui.Icon(icon, Icons.Folder, Theme.Primary);
        var nameObject = ui.Fill("Name", card, left: 120, right: 100, top: 12, bottom: 12);
        var name = ui.Label(nameObject, "", Theme.RowTitleSize, Theme.Text, maxLines: 2);
        name.Overflow = TextOverflow.Overflow;
        var arrow = ui.Box("Arrow", card, new Vector2(1, 0.5f), new Vector2(56, 56), new Vector2(-30, 0), new Vector2(1, 0.5f));
        ui.Icon(arrow, Icons.ChevronRight, Theme.TextMuted);

        var row = o.AddComponent<SubcategoryButton>();
        row.subcategoryName = name;
        row.button = button;
        row.Wire("sizeY", Height);
        o.AddComponent<RowHeight>().Wire("_title", name).Wire("_minHeight", Height).Wire("_padding", 40f);
        return row;
    }
}
