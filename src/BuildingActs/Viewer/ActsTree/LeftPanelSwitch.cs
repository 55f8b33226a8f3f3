using BuildingActs.Engine;
using BuildingActs.Pdf;

namespace BuildingActs;

/// <summary>
/// The two tabs on top of the viewer's left panel: the act's bookmarks or the acts tree. The
/// reader's bookmarks button opens the panel on the tab chosen last and closes it again.
/// </summary>
public sealed class LeftPanelSwitch : Component
{
    [SceneField] public PdfViewer? viewer;
    [SceneField] public PDFActsViewer? tree;
    /// <summary>The tree's area in the panel, shown in place of the bookmarks.</summary>
    [SceneField] public SceneObject? treeArea;
    [SceneField] public Button? bookmarksTab;
    [SceneField] public Button? actsTab;
    [SceneField] public TextLabel? bookmarksLabel;
    [SceneField] public TextLabel? actsLabel;
    [SceneField] public Image? bookmarksMark;
    [SceneField] public Image? actsMark;
    [SceneField] public Scenes.Tone chosenColor;
    [SceneField] public Scenes.Tone otherColor;

    /// <summary>The tab chosen last: the tree, or the bookmarks.</summary>
    public bool ActsChosen { get; private set; }

    public bool IsTreeShown => treeArea!.ActiveSelf && viewer!.IsSidePanelShown;

    protected override void OnSetUp()
    {
        bookmarksTab!.Clicked.AddListener(ShowBookmarks);
        actsTab!.Clicked.AddListener(ShowActs);
        Mark();
    }

    protected override void OnDestroyed()
    {
        bookmarksTab?.Clicked.RemoveAllListeners();
        actsTab?.Clicked.RemoveAllListeners();
    }

    /// <summary>Opens the panel on the last tab, or closes it when it shows either.</summary>
    public void TogglePanel()
    {
        if (viewer!.ShowBookmarks || IsTreeShown) Hide();
        else if (ActsChosen) ShowActs();
        else ShowBookmarks();
    }

    public void ShowBookmarks()
    {
        ActsChosen = false;
        treeArea!.SetActive(false);
        viewer!.ShowBookmarks = true;
        Mark();
    }

    public void ShowActs()
    {
        ActsChosen = true;
        var v = viewer!;
        // Bookmarks off closes the panel; it is opened again for the tree.
        if (v.ShowBookmarks) v.ShowBookmarks = false;
        v.LeftPanel.SetActive(true);
        treeArea!.SetActive(true);
        var t = tree!;
        if (!t.IsInitialized)
        {
            t.m_CanvasGroup!.Alpha = 0;
            t.Initialize();
            t.StartTask(t.DelayedShow());
        }
        Mark();
    }

    public void Hide()
    {
        treeArea!.SetActive(false);
        viewer!.ShowBookmarks = false;
    }

    private void Mark()
    {
        Scenes.ThemedGraphics.SetTone(bookmarksLabel!, ActsChosen ? otherColor : chosenColor);
        Scenes.ThemedGraphics.SetTone(actsLabel!, ActsChosen ? chosenColor : otherColor);
        bookmarksMark!.SceneObject.SetActive(!ActsChosen);
        actsMark!.SceneObject.SetActive(ActsChosen);
    }
}
