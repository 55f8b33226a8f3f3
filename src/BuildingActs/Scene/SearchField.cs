using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>The search box of the main screen (and of the full-text screen): a rounded field with a placeholder and a magnifier button.</summary>
public static class SearchField
{
    public const string PlaceholderText = "Szukaj po tytule lub numerze aktu";

    public static InputField Build(UiFactory ui, SceneObject box, out Button searchButton, string placeholderText = PlaceholderText)
    {
        var background = ui.Panel(box, Theme.Surface, 65);
        var field = box.AddComponent<InputField>();
        box.AddComponent<ThemedField>().ApplyPalette(ui.Palette);
        field.TargetGraphic = background;

        // The text ends short of the magnifier (its right edge 75 from the box's, 110 wide).
        var textArea = ui.Fill("TextArea", box, left: 50, right: 75 + 110 + 15);
        textArea.AddComponent<ClipRect>();
        var text = ui.Fill("Text", textArea);
        var label = ui.Label(text, "", Theme.BodySize, Theme.Text);
        label.Wrap = false;
        label.RichText = false;
        var placeholderObject = ui.Fill("Placeholder", textArea);
        var placeholder = ui.Label(placeholderObject, placeholderText, 42, Theme.TextMuted);
        placeholder.Wrap = false;
        field.Wire("_textLabel", label).Wire("_placeholder", placeholder);

        searchButton = ui.IconButton("SearchButton", box, Icons.Search, Theme.Primary, new Vector2(1, 0.5f), Theme.IconButtonSide, new Vector2(-75, 0));
        return field;
    }
}
