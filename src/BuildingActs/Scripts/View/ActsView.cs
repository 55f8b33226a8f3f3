using BuildingActs.Catalogue;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// The acts of one subcategory in acts-list order, or a category's own acts (its other group) in
/// document order; a tap opens the act in the reader. Rows without a number label stand on top.
/// </summary>
public sealed class ActsView : View
{
    public const string NoActsText = "Brak aktów w tej grupie.";

    [SceneField(Optional = true)] public TextLabel? titleText;
    [SceneField(Optional = true)] public TextLabel? categoryText;
    private ScrollView? _scroll;

    /// <summary>Parameters: [category name, subcategory name], or [category name] for the category's own acts.</summary>
    public override void Open(Component? caller, Action? onClose, object[] parameters)
    {
        base.Open(caller, onClose, parameters);
        Show(true);
        List<CatalogueNode> nodes;
        var categoryName = parameters.Length >= 1 ? parameters[0] as string ?? "" : "";
        string heading;
        if (parameters.Length >= 2)
        {
            heading = parameters[1] as string ?? "";
            nodes = DocumentOrder.ActsListOrder(GetNodes(categoryName, heading));
        }
        else
        {
            heading = SpecialitiesMenuView.OtherGroup;
            nodes = CatalogueIndex.Load(Scene.Resources).CategoryByName(categoryName)?.Documents() ?? [];
        }
        if (titleText != null) titleText.Text = heading;
        if (categoryText != null) categoryText.Text = categoryName;

        for (int i = 0; i < nodes.Count; i++)
        {
            var row = (ActButton)_element!.GetNextElement(_scrollPooledElementList);
            row.SceneObject.SiblingIndex = i;
            row.Set(nodes[i].Path, nodes[i].Title, OpenDocument);
        }
        SetDataText(nodes.Count == 0 ? NoActsText : null);
        if (_scroll != null) _scroll.VerticalNormalizedPosition = 1;
    }

    /// <summary>The acts of the named subcategory of the named category, in document order, from a fresh parse.</summary>
    public List<CatalogueNode> GetNodes(string categoryID, string subcategoryID) =>
        CatalogueIndex.Load(Scene.Resources).CategoryByName(categoryID)?.SubcategoryByName(subcategoryID)?.Documents() ?? [];

    public void OpenDocument(string path, string name) =>
        AppViewHelper.Instance!.PDFActView?.Open(this, OnBack, [path, name]);

    protected override void Initialize() => _scroll = _content?.GetComponentInParent<ScrollView>();
    protected override void RegisterEvents() { }
    protected override void UnregisterEvents() { }
}
