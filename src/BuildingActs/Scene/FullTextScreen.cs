using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.FullText;

namespace BuildingActs.Scenes;

/// <summary>
/// The full-text screen: the list screen's frame titled "Szukaj w treści", a search box under the
/// title bar, the indexing band (shown while the index is built) and the list of act heads and
/// page rows.
/// </summary>
public static class FullTextScreen
{
    public const string Title = "Szukaj w treści";
    public const string PlaceholderText = "Szukaj słów w treści aktów";
    private const float SearchAreaHeight = 170, ProgressHeight = 120;

    public static FullTextSearchView Build(UiFactory ui, SceneObject canvas, SceneObject templates, FullTextIndexer indexer)
    {
        var parts = ListScreen.Build(ui, canvas, "FullTextSearchView", Title);
        var view = parts.Screen.AddComponent<FullTextSearchView>();
        view.indexer = indexer;

        // The search box on the title bar's colour, as on the main screen.
        var searchArea = ui.TopBand("SearchArea", parts.Panel, SearchAreaHeight, Theme.TitleBarHeight);
        ui.Panel(searchArea, Theme.Bar);
        var box = ui.TopBand("FullTextSearchBox", searchArea, 130, 10);
        box.Transform.OffsetMin = new Vector2(Theme.Margin, box.Transform.OffsetMin.Y);
        box.Transform.OffsetMax = new Vector2(-Theme.Margin, box.Transform.OffsetMax.Y);
        view.searchInput = SearchField.Build(ui, box, out view.searchButton, PlaceholderText);
        // Under the box: what of the query was left out, when some was.
        var note = ui.BottomBand("QueryNote", searchArea, 30);
        note.Transform.OffsetMin = new Vector2(Theme.Margin, note.Transform.OffsetMin.Y);
        note.Transform.OffsetMax = new Vector2(-Theme.Margin, note.Transform.OffsetMax.Y);
        view.queryNote = ui.Label(note, "", 24, Theme.OnBar, maxLines: 1);

        // The list starts under the search box; the view lowers it while the band shows.
        float listTop = Theme.TitleBarHeight + SearchAreaHeight;
        parts.List.Transform.Stretch(top: listTop);
        view.resultsList = parts.List.Transform;
        BuildProgress(ui, parts.Panel, listTop, view);

        var pageRow = PageRow(ui, templates);
        view.Wire("_content", parts.Content).Wire("_element", pageRow)
            .Wire("_scrollNoDataText", parts.NoData).Wire("_isDataSplitted", true);
        view.actElement = ActHead(ui, templates);
        pageRow.GetComponent<CitedCopyKeys>()!.menu = CopyMenu.Build(ui, parts.Panel);
        return view;
    }

    /// <summary>"Indeksowanie: N z M aktów" over a thin bar filled as far as the index has got.</summary>
    private static void BuildProgress(UiFactory ui, SceneObject panel, float top, FullTextSearchView view)
    {
        var band = ui.TopBand("IndexProgress", panel, ProgressHeight, top);
        ui.Panel(band, Theme.Surface);
        var label = ui.Fill("Label", band, left: Theme.Margin, right: Theme.Margin, top: 14, bottom: 44);
        view.progressText = ui.Label(label, "", 36, Theme.TextMuted, maxLines: 1);
        var track = ui.BottomBand("Track", band, 14);
        track.Transform.OffsetMin = new Vector2(Theme.Margin, 22);
        track.Transform.OffsetMax = new Vector2(-Theme.Margin, 36);
        ui.Panel(track, Theme.PrimaryLight, 7, receivesHits: false);
        var fill = ui.Node("Fill", track);
        fill.Transform.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fill.Transform.Pivot = new Vector2(0, 0.5f);
        fill.Transform.SizeDelta = Vector2.Zero;
        ui.Panel(fill, Theme.Primary, 7, receivesHits: false);
        var divider = ui.BottomBand("Divider", band, 2);
        ui.Panel(divider, Theme.Divider, receivesHits: false);
        view.progressBand = band.Transform;
        view.progressFill = fill.Transform;
        band.SetActive(false);
    }

    /// <summary>An act's head: the main screen's row card.</summary>
    private static FullTextActButton ActHead(UiFactory ui, SceneObject templates)
    {
        var card = RowCard.Build(ui, templates, "FullTextActRow");
        var row = card.Object.AddComponent<FullTextActButton>();
        row.button = card.Button;
        row.number = card.Number;
        row.title = card.Title;
        // Under the number, clear of it on the shortest card.
        var pages = ui.Box("Pages", card.Object, Vector2.Zero, new Vector2(170, 38), new Vector2(30, 10), Vector2.Zero);
        row.pages = ui.Label(pages, "", 30, Theme.TextMuted, maxLines: 1);
        row.Wire("sizeY", Theme.RowMinHeight);
        return row;
    }

    /// <summary>A page with hits: a page mark in the number column, "Strona N" over the fragment in the title column.</summary>
    private static FullTextPageButton PageRow(UiFactory ui, SceneObject templates)
    {
        const float pageLine = 56;
        var o = ui.Node("FullTextPageRow", templates);
        o.Transform.SizeDelta = new Vector2(1000, Theme.RowMinHeight);
        var button = ListScreen.Card(ui, o);
        var iconObject = ui.Box("Icon", o, new Vector2(0, 1), new Vector2(56, 56), new Vector2(120, -26), new Vector2(0, 1));
        ui.Icon(iconObject, Icons.Page, Theme.Primary.WithAlpha(0.55f));
        var pageObject = ui.TopBand("Page", o, pageLine, 20);
        pageObject.Transform.OffsetMin = new Vector2(200, pageObject.Transform.OffsetMin.Y);
        pageObject.Transform.OffsetMax = new Vector2(-30, pageObject.Transform.OffsetMax.Y);
        var page = ui.Label(pageObject, "", 36, Theme.Primary, bold: true, maxLines: 1);
        var fragmentObject = ui.Fill("Fragment", o, left: 200, right: 30, top: 20 + pageLine, bottom: 20);
        var fragment = ui.Label(fragmentObject, "", 36, Theme.Text, maxLines: 3);
        fragment.RichText = true;
        // Measured without its current height as a cap, so the card grows to the fragment.
        fragment.Overflow = TextOverflow.Overflow;
        o.AddComponent<RowHeight>().Wire("_title", fragment).Wire("_padding", 56 + pageLine);
        var row = o.AddComponent<FullTextPageButton>();
        o.AddComponent<CitedCopyKeys>().source = row;
        row.button = button;
        row.pageText = page;
        row.fragment = fragment;
        row.Wire("sizeY", Theme.RowMinHeight);
        return row;
    }
}
