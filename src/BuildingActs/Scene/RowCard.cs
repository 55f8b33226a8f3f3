using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>
/// The white card of a document row, as the main screen's results show it: the number label in bold
/// primary on the left, the display title beside it wrapping to three lines, the card as tall as the
/// title needs. The row's own component goes on <see cref="Object"/>.
/// </summary>
public readonly record struct RowCard(SceneObject Object, Button Button, TextLabel Number, TextLabel Title)
{
    /// <summary>The title's margins in the card, canvas units.</summary>
    public const float TitleLeft = 200;
    public const float TitleRight = 30;
    /// <summary>The number's column at the card's left.</summary>
    public const float NumberLeft = 30, NumberWidth = 170, NumberHeight = 100;

    public static RowCard Build(UiFactory ui, SceneObject templates, string name)
    {
        var o = ui.Node(name, templates);
        o.Transform.SizeDelta = new Vector2(Theme.RowTemplateWidth, Theme.RowMinHeight);
        var button = ListScreen.Card(ui, o);
        var numberObject = ui.Box("Number", o, new Vector2(0, 0.5f), new Vector2(NumberWidth, NumberHeight), new Vector2(NumberLeft, 0), new Vector2(0, 0.5f));
        var number = ui.Label(numberObject, "", Theme.RowNumberSize, Theme.Primary, bold: true);
        var titleObject = ui.Fill("Title", o, left: TitleLeft, right: TitleRight, top: Theme.Inset, bottom: Theme.Inset);
        var title = ui.Label(titleObject, "", Theme.RowTitleSize, Theme.Text, maxLines: 3);
        // Measured without its current height as a cap, so the card grows to the title; the line
        // limit still ends a longer title in an ellipsis.
        title.Overflow = TextOverflow.Overflow;
        o.AddComponent<RowHeight>().Wire("_title", title);
        return new RowCard(o, button, number, title);
    }

    /// <summary>A row template for one act: the card with <typeparamref name="T"/> on it, wired to the card's parts.</summary>
    public static T Document<T>(UiFactory ui, SceneObject templates, string name) where T : DocumentRowButton, new()
    {
        var card = Build(ui, templates, name);
        var row = card.Object.AddComponent<T>();
        row.button = card.Button;
        row.number = card.Number;
        row.title = card.Title;
        row.Wire("sizeY", Theme.RowMinHeight);
        return row;
    }
}
