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
    private const float Height = 200, FieldHeight = Theme.ReaderFieldHeight, FieldTop = 16, FieldLeft = 30, FieldRight = 150;
    private const float MessageTop = FieldTop + FieldHeight + 6, MessageBottom = 8, MessageLeft = 66, TextEndGap = 14;
    public const string PlaceholderText = "Art. 29, art. 29 ust. 2, § 12 lub nr strony";

    public static ArticleGoToPanel Build(UiFactory ui, SceneObject parent, PdfViewer viewer, float top)
    {
        var band = ui.TopBand("GoToBox", parent, Height, top);
        ui.Panel(band, Theme.Surface);
        var divider = ui.BottomBand("Divider", band, Theme.BarRuleThickness);
        ui.Panel(divider, Theme.Divider, receivesHits: false);
        var panel = band.AddComponent<ArticleGoToPanel>();
        panel.documentViewer = viewer;

        // The field, with go at its end; close beside it.
        var box = ui.TopBand("GoToInput", band, FieldHeight, FieldTop);
        box.Transform.OffsetMin = new Vector2(FieldLeft, box.Transform.OffsetMin.Y);
        box.Transform.OffsetMax = new Vector2(-FieldRight, box.Transform.OffsetMax.Y);
        var background = ui.Panel(box, Theme.PrimaryLight, FieldHeight / 2);
        var field = box.AddComponent<InputField>();
        box.AddComponent<ThemedField>().ApplyPalette(ui.Palette);
        field.TargetGraphic = background;
        // The text ends short of the go button (placed by its right edge).
        var textArea = ui.Fill("TextArea", box, left: Theme.FieldTextInset, right: Theme.FieldButtonRight + Theme.FieldButtonSide + TextEndGap);
        textArea.AddComponent<ClipRect>();
        var text = ui.Label(ui.Fill("Text", textArea), "", Theme.MessageSize, Theme.Text);
        text.Wrap = false;
        text.RichText = false;
        var placeholder = ui.Label(ui.Fill("Placeholder", textArea), PlaceholderText, Theme.PaneHintSize, Theme.TextMuted);
        placeholder.Wrap = false;
        field.Wire("_textLabel", text).Wire("_placeholder", placeholder).Wire("_characterLimit", ArticleQuery.MaxLength);
        panel.input = field;
        panel.goButton = ui.IconButton("GoButton", box, Icons.GoTo, Theme.Primary, new Vector2(1, 0.5f), Theme.FieldButtonSide, new Vector2(-Theme.FieldButtonRight, 0));
        // Placed by its top-right corner: level with the field's centre, clear of the field's end.
        const float CloseSide = 100;
        panel.closeButton = ui.IconButton("CloseButton", band, Icons.Close, Theme.TextMuted, new Vector2(1, 1), CloseSide,
                                          new Vector2(-FieldLeft, -FieldTop - (FieldHeight - CloseSide) / 2));

        // What the act lacks, or why the entry was not understood.
        var message = ui.TopBand("Message", band, Height - MessageTop - MessageBottom, MessageTop);
        message.Transform.OffsetMin = new Vector2(MessageLeft, message.Transform.OffsetMin.Y);
        panel.messageText = ui.Label(message, "", Theme.LabelSize, Theme.Text, alignment: TextAnchor.MiddleLeft);
        band.SetActive(false);
        return panel;
    }
}
