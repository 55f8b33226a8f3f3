using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs.Scenes;

/// <summary>
/// The reader's search panel, in the viewer's right-hand panel: the field with its search and
/// clear buttons and the line for its error message, the four option toggles, and the list whose first two children are the progress
/// line and "Brak wyników."; below them the page rows, copied from a hidden row template.
/// </summary>
public static class ReaderSearchPanel
{
    private const float FieldTop = 20, FieldHeight = 110, MessageHeight = 44, TogglesHeight = 190;
    /// <summary>How far the error outline reaches beyond the field.</summary>
    private const float OutlineWidth = 4;
    public const string PlaceholderText = "Szukaj w dokumencie";

    public static PDFSearchViewer Build(UiFactory ui, PdfViewer viewer)
    {
        // Built beside the viewer's parts, which are made when the scene is complete; moved into its panel then.
        var root = ui.Fill("SearchPanelContent", viewer.SceneObject);
        root.AddComponent<SearchPanelMount>().Viewer = viewer;
        var panel = root.AddComponent<PDFSearchViewer>();
        panel.m_DocumentViewer = viewer;

        // Field, search and clear; behind the field its outline, which turns red for a blank search.
        var outline = ui.TopBand("SearchOutline", root, FieldHeight + 2 * OutlineWidth, FieldTop - OutlineWidth);
        outline.Transform.OffsetMin = new Vector2(20 - OutlineWidth, outline.Transform.OffsetMin.Y);
        outline.Transform.OffsetMax = new Vector2(-20 + OutlineWidth, outline.Transform.OffsetMax.Y);
        var outlineImage = ui.Panel(outline, Theme.Surface, 55 + OutlineWidth, receivesHits: false);
        var box = ui.TopBand("SearchInput", root, FieldHeight, FieldTop);
        box.Transform.OffsetMin = new Vector2(20, box.Transform.OffsetMin.Y);
        box.Transform.OffsetMax = new Vector2(-20, box.Transform.OffsetMax.Y);
        var background = ui.Panel(box, Theme.Surface, 55);
        var field = box.AddComponent<InputFieldOutline>();
        box.AddComponent<ThemedField>().ApplyPalette(ui.Palette);
        field.TargetGraphic = background;
        // The text ends short of the clear button (the buttons are placed by their right edges: 150 + 90).
        var textArea = ui.Fill("TextArea", box, left: 36, right: 150 + 90 + 14);
        textArea.AddComponent<ClipRect>();
        var text = ui.Label(ui.Fill("Text", textArea), "", 40, Theme.Text);
        text.Wrap = false;
        text.RichText = false;
        var placeholder = ui.Label(ui.Fill("Placeholder", textArea), PlaceholderText, 38, Theme.TextMuted);
        placeholder.Wrap = false;
        var message = ui.TopBand("SearchMessage", root, MessageHeight, FieldTop + FieldHeight + OutlineWidth);
        message.Transform.OffsetMin = new Vector2(44, message.Transform.OffsetMin.Y);
        var messageText = ui.Label(message, "", 30, Theme.Surface, maxLines: 1);
        message.SetActive(false);
        field.Wire("_textLabel", text).Wire("_placeholder", placeholder).Wire("_image", outlineImage).Wire("_text", messageText);
        panel.searchInput = field;
        panel.searchButton = ui.IconButton("SearchButton", box, Icons.Search, Theme.Primary, new Vector2(1, 0.5f), 96, new Vector2(-60, 0));
        panel.clearButton = ui.IconButton("ClearButton", box, Icons.Close, Theme.TextMuted, new Vector2(1, 0.5f), 90, new Vector2(-150, 0));

        // The four options, two by two.
        var toggles = ui.TopBand("Options", root, TogglesHeight, FieldTop + FieldHeight + MessageHeight);
        panel.letterCasesToggle = Option(ui, toggles, "LetterCasesToggle", "Wielkość liter", 0, 0, on: false);
        panel.wholeWordsToggle = Option(ui, toggles, "WholeWordsToggle", "Całe wyrazy", 1, 0, on: false);
        panel.rememberPreviousToggle = Option(ui, toggles, "RememberPreviousToggle", "Zapamiętaj", 0, 1, on: false);
        panel.showPagesToggle = Option(ui, toggles, "ShowPagesToggle", "Strony", 1, 1, on: true);

        // The list: the progress line and "Brak wyników." first, then the rows.
        var listArea = ui.Fill("SearchResults", root, left: 2, top: FieldTop + FieldHeight + MessageHeight + TogglesHeight + 10);
        var (_, content) = ui.VerticalList(listArea, spacing: 6, padding: 16);
        panel.resultsContainer = content;
        var status = ui.Node("Status", content.SceneObject);
        status.AddComponent<LayoutElement>().PreferredHeight = 60;
        panel.statusText = ui.Label(status, "", 34, Theme.TextMuted, alignment: TextAnchor.MiddleLeft);
        var noResults = ui.Node("NoResults", content.SceneObject);
        noResults.AddComponent<LayoutElement>().PreferredHeight = 100;
        ui.Label(noResults, PDFSearchViewer.NoResults, 40, Theme.TextMuted, alignment: TextAnchor.MiddleCenter);
        noResults.SetActive(false);
        panel.noResultsText = noResults;

        // The row template and the placeholder template, out of the list, never shown.
        var templates = ui.Node("SearchTemplates", root);
        templates.SetActive(false);
        var emptyRect = ui.Node(Placeholder.TemplateName, templates);
        panel.searchItemPageTemplate = Row(ui, templates, emptyRect);
        panel.searchItemPageTemplate.SceneObject.SetActive(false);
        panel.searchItemPageTemplate.GetComponentInChildren<CitedCopyKeys>()!.menu = CopyMenu.Build(ui, root);
        return panel;
    }

    /// <summary>Moves the panel's content into the viewer's search panel once the viewer has made it.</summary>
    private sealed class SearchPanelMount : Component
    {
        public PdfViewer? Viewer;

        protected override void OnCreated()
        {
            if (Viewer is null) return;
            SceneObject.SetParent(Viewer.SearchPanel);
            Transform.Stretch();
        }
    }

    private static Toggle Option(UiFactory ui, SceneObject parent, string name, string text, int column, int row, bool on)
    {
        var o = ui.Node(name, parent);
        o.Transform.SetAnchors(new Vector2(column * 0.5f, 1 - (row + 1) * 0.5f), new Vector2(column * 0.5f + 0.5f, 1 - row * 0.5f));
        o.Transform.OffsetMin = new Vector2(column == 0 ? 20 : 8, 8);
        o.Transform.OffsetMax = new Vector2(column == 0 ? -8 : -20, -8);
        var background = ui.Panel(o, Theme.PrimaryLight, 40);
        var toggle = o.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        var check = ui.Fill("Checkmark", o);
        ui.Panel(check, Theme.Bar, 40, receivesHits: false);
        toggle.Checkmark = check.GetComponent<Image>();
        var label = ui.Label(ui.Fill("Label", o, left: 12, right: 12), text, 28, on ? Theme.OnBar : Theme.Primary,
            bold: true, alignment: TextAnchor.MiddleCenter, maxLines: 1);
        toggle.SetIsOnWithoutNotify(on);
        toggle.ValueChanged.AddListener(isOn => label.SetTone(isOn ? Theme.OnBar : Theme.Primary));
        return toggle;
    }

    /// <summary>The search row: a card whose first child is its content (button, highlight, lines, expand arrow, icon, title).</summary>
    private static PDFSearchListItem Row(UiFactory ui, SceneObject templates, SceneObject emptyRect)
    {
        var o = ui.Node("SearchRow", templates);
        o.Transform.SizeDelta = new Vector2(480, 100);
        o.AddComponent<LayoutElement>().PreferredHeight = 100;
        var item = o.AddComponent<PDFSearchListItem>();
        item.m_EmptyRect = emptyRect;

        var content = ui.Fill("Content", o);
        item.m_Button = ui.Button(content, Theme.Surface, 16);
        ui.Tinted(item.m_Button);
        content.AddComponent<CitedCopyKeys>().source = item;
        var highlighted = ui.Fill("Highlighted", content);
        item.m_Highlighted = ui.Panel(highlighted, Theme.Accent.WithAlpha(0.28f), 16, receivesHits: false);
        highlighted.SetActive(false);

        var inner = ui.Fill("Internal", content);
        item.m_Internal = inner.Transform;
        item.m_HorizontalLine = Line(ui, inner, "HorizontalLine", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, -1), new Vector2(24, 1));
        item.m_VerticalLine = Line(ui, inner, "VerticalLine", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(59, -100), new Vector2(61, 0));
        item.m_VerticalLine2 = Line(ui, inner, "VerticalLine2", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(-1, -100), new Vector2(1, 0));

        var expand = ui.Box("ExpandButton", inner, new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(25, 0), new Vector2(0, 0.5f));
        item.m_ExpandButton = ui.Button(expand, Color.Clear, 35);
        var arrow = ui.Box("Arrow", expand, new Vector2(0.5f, 0.5f), new Vector2(46, 46), Vector2.Zero);
        item.m_ExpandImage = ui.Icon(arrow, Icons.ChevronRight, Theme.Primary);
        item.m_ExpandSprite = Icons.ChevronRight;
        item.m_CollapseSprite = Icons.ChevronDown;

        var icon = ui.Box("Icon", inner, new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(100, 0), new Vector2(0, 0.5f));
        item.m_SearchResultIcon = ui.Icon(icon, Icons.Document, Theme.Primary);
        item.m_PageSprite = Icons.Document;
        item.m_ResultSprite = Icons.Search;

        var title = ui.Fill("Title", inner, left: 164, right: 16, top: 10, bottom: 10);
        item.m_Title = ui.Label(title, "", 34, Theme.Text, maxLines: 4);
        item.m_Title.Overflow = TextOverflow.Overflow;
        return item;
    }

    private static RectTransform Line(UiFactory ui, SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var o = ui.Node(name, parent);
        var t = o.Transform;
        t.SetAnchors(anchorMin, anchorMax);
        t.Pivot = new Vector2(0.5f, 1);
        t.OffsetMin = offsetMin;
        t.OffsetMax = offsetMax;
        ui.Panel(o, Theme.Divider, receivesHits: false);
        return t;
    }
}
