using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs.Scenes;

/// <summary>
/// The reader's go-to box, a band over the top of the pages: the field for an article, a paragraph
/// or a page, its go and close buttons, and the line under it for what the act lacks. Hidden until opened.
/// </summary>
public static class ArticleGoToBox
{
    private const float Height = 200, FieldHeight = 110;
    public const string PlaceholderText = "Art. 29, art. 29 ust. 2, § 12 lub nr strony";

    public static ArticleGoToPanel Build(UiFactory ui, SceneObject parent, PdfViewer viewer, float top)
    {
        var band = ui.TopBand("GoToBox", parent, Height, top);
        ui.Panel(band, Theme.Surface);
        var divider = ui.BottomBand("Divider", band, 3);
        ui.Panel(divider, Theme.Divider, receivesHits: false);
        var panel = band.AddComponent<ArticleGoToPanel>();
        panel.documentViewer = viewer;

        // The field, with go at its end; close beside it.
        var box = ui.TopBand("GoToInput", band, FieldHeight, 16);
        box.Transform.OffsetMin = new Vector2(30, box.Transform.OffsetMin.Y);
        box.Transform.OffsetMax = new Vector2(-150, box.Transform.OffsetMax.Y);
        var background = ui.Panel(box, Theme.PrimaryLight, 55);
        var field = box.AddComponent<InputField>();
        box.AddComponent<ThemedField>().ApplyPalette(ui.Palette);
        field.TargetGraphic = background;
        // The text ends short of the go button (placed by its right edge: 60 + 96).
        var textArea = ui.Fill("TextArea", box, left: 36, right: 60 + 96 + 14);
        textArea.AddComponent<ClipRect>();
        var text = ui.Label(ui.Fill("Text", textArea), "", 42, Theme.Text);
        text.Wrap = false;
        text.RichText = false;
        var placeholder = ui.Label(ui.Fill("Placeholder", textArea), PlaceholderText, 38, Theme.TextMuted);
        placeholder.Wrap = false;
        field.Wire("_textLabel", text).Wire("_placeholder", placeholder).Wire("_characterLimit", ArticleQuery.MaxLength);
        panel.input = field;
        panel.goButton = ui.IconButton("GoButton", box, Icons.GoTo, Theme.Primary, new Vector2(1, 0.5f), 96, new Vector2(-60, 0));
        // Placed by its top-right corner: level with the field's centre, clear of the field's end.
        const float CloseSide = 100;
        panel.closeButton = ui.IconButton("CloseButton", band, Icons.Close, Theme.TextMuted, new Vector2(1, 1), CloseSide,
                                          new Vector2(-30, -16 - (FieldHeight - CloseSide) / 2));

        // What the act lacks, or why the entry was not understood.
        var message = ui.TopBand("Message", band, Height - FieldHeight - 30, FieldHeight + 22);
        message.Transform.OffsetMin = new Vector2(66, message.Transform.OffsetMin.Y);
        panel.messageText = ui.Label(message, "", 36, Theme.Text, alignment: TextAnchor.MiddleLeft);
        band.SetActive(false);
        return panel;
    }
}
