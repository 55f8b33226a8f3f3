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
    public static RowCard Build(UiFactory ui, SceneObject templates, string name)
    {
        var o = ui.Node(name, templates);
        o.Transform.SizeDelta = new Vector2(1000, Theme.RowMinHeight);
        var button = ui.Button(o, Theme.Surface, Theme.Radius);
        // The default hover tint turns a white card into the page's grey, so the hovered row would vanish.
        button.SetTints(Color.White, Theme.PrimaryLight, new Color(0.85f, 0.87f, 0.9f));
        var numberObject = ui.Box("Number", o, new Vector2(0, 0.5f), new Vector2(170, 100), new Vector2(30, 0), new Vector2(0, 0.5f));
        var number = ui.Label(numberObject, "", Theme.RowNumberSize, Theme.Primary, bold: true);
        var titleObject = ui.Fill("Title", o, left: 200, right: 30, top: 20, bottom: 20);
        var title = ui.Label(titleObject, "", Theme.RowTitleSize, Theme.Text, maxLines: 3);
        // Measured without its current height as a cap, so the card grows to the title; the line
        // limit still ends a longer title in an ellipsis.
        title.Overflow = TextOverflow.Overflow;
        o.AddComponent<RowHeight>().Wire("_title", title);
        return new RowCard(o, button, number, title);
    }
}
