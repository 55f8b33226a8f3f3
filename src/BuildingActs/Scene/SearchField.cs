using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>The search box of the main screen (and of the full-text screen): a rounded field with a placeholder and a magnifier button.</summary>
public static class SearchField
{
    public const string PlaceholderText = "Szukaj po tytule lub numerze aktu";
    /// <summary>Where the text starts, and the magnifier's right edge from the box's.</summary>
    private const float TextLeft = 50, ButtonRight = 75, TextEndGap = 15;

    public static InputField Build(UiFactory ui, SceneObject box, out Button searchButton, string placeholderText = PlaceholderText)
    {
        var background = ui.Panel(box, Theme.Surface, Theme.SearchBoxHeight / 2);
        var field = box.AddComponent<InputField>();
        box.AddComponent<ThemedField>().ApplyPalette(ui.Palette);
        field.TargetGraphic = background;

        // The text ends short of the magnifier.
        var textArea = ui.Fill("TextArea", box, left: TextLeft, right: ButtonRight + Theme.IconButtonSide + TextEndGap);
        textArea.AddComponent<ClipRect>();
        var text = ui.Fill("Text", textArea);
        var label = ui.Label(text, "", Theme.BodySize, Theme.Text);
        label.Wrap = false;
        label.RichText = false;
        var placeholderObject = ui.Fill("Placeholder", textArea);
        var placeholder = ui.Label(placeholderObject, placeholderText, Theme.MessageSize, Theme.TextMuted);
        placeholder.Wrap = false;
        field.Wire("_textLabel", label).Wire("_placeholder", placeholder);

        searchButton = ui.IconButton("SearchButton", box, Icons.Search, Theme.Primary, new Vector2(1, 0.5f), Theme.IconButtonSide, new Vector2(-ButtonRight, 0));
        return field;
    }
}
