using BuildingActs.Catalogue;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// The specialities: one row per category of the catalogue, with its picture. A tap expands a
/// category in place into its subcategories and, when it has acts of its own, the other group
/// "inne"; another tap collapses it. Several may be open at once. Category rows and subcategory
/// rows come from two pools and share one list, so their order among its children is the order on screen.
/// </summary>
public sealed class SpecialitiesMenuView : View
{
    public const string OtherGroup = "inne";

    [SceneField] public PoolElement? subcategoryElement;
    public List<PoolElement> subcategoriesPoolElementList = new();

    public override void Open(Component? caller, Action? onClose, object[] parameters)
    {
        // Closing hands the subcategory rows back with the category rows, so none is left in the slide-out.
        base.Open(caller, () => { ReturnSubcategories(); onClose?.Invoke(); }, parameters);
        Show(true);
        LoadCategories();
    }

    public void LoadCategories()
    {
        var index = CatalogueIndex.Load(Scene.Resources);
        foreach (var category in index.Categories())
        {
            var row = (SpecialityButton)_element!.GetNextElement(_scrollPooledElementList);
            row.Set("zdjecia/" + category.Photo, category.Name, category.Name, OpenCategory);
            row.SetExpandable(category.HasSubcategories() || category.HasDocuments());
        }
    }

    /// <summary>Expands (<paramref name="opened"/> false) or collapses the category named <paramref name="id"/> whose row is child <paramref name="childIndex"/>.</summary>
    public void OpenCategory(string id, bool opened, int childIndex)
    {
        if (opened)
        {
            foreach (var row in subcategoriesPoolElementList)
            {
                if (((SubcategoryButton)row).categoryId != id) continue;
                row.SceneObject.SetActive(false);
                row.SceneObject.SetAsLastSibling();
            }
            return;
        }

        var category = CatalogueIndex.Load(Scene.Resources).CategoryByName(id);
        if (category == null) return;
        var below = _content!.SceneObject.GetChild(childIndex);
        foreach (var subcategory in category.Subcategories())
            below = AddSubcategoryRow(subcategory.Name, id, OpenSubcategory, below);
        if (category.HasDocuments()) AddSubcategoryRow(OtherGroup, id, OpenOther, below);
    }

    private SceneObject AddSubcategoryRow(string name, string categoryId, Action<string, string> action, SceneObject below)
    {
        var row = (SubcategoryButton)subcategoryElement!.GetNextElement(subcategoriesPoolElementList);
        row.Set(name, categoryId, action);
        PlaceAfter(row.SceneObject, below);
        return row.SceneObject;
    }

    /// <summary>Moves a row to the place directly after another, whether it lay above or below it.</summary>
    private static void PlaceAfter(SceneObject row, SceneObject anchor)
    {
        int from = row.SiblingIndex, at = anchor.SiblingIndex;
        row.SiblingIndex = from < at ? at : at + 1;
    }

    public void OpenSubcategory(string idCategory, string idSubcategory) =>
        AppViewHelper.Instance!.ActsView?.Open(this, OnBack, [idCategory, idSubcategory]);

    public void OpenOther(string idCategory, string idSubcategory) =>
        AppViewHelper.Instance!.ActsView?.Open(this, OnBack, [idCategory]);

    /// <summary>
    /// Every subcategory row back to its pool, at the end of the list, and every category shown
    /// collapsed: its flag goes with its rows, so the first tap on it expands it again.
    /// </summary>
    private void ReturnSubcategories()
    {
        foreach (var row in subcategoriesPoolElementList)
        {
            row.SceneObject.SetActive(false);
            row.SceneObject.SetAsLastSibling();
        }
        foreach (var row in _scrollPooledElementList) ((SpecialityButton)row).SetOpened(false);
    }

    protected override void OnSetUp()
    {
        base.OnSetUp();
        if (_content != null) subcategoryElement!.CreatePool(_content, subcategoriesPoolElementList);
    }

    // Closed, or hidden behind the acts list it opened.
    protected override void OnDisabled() => ReturnSubcategories();

    protected override void Initialize() { }
    protected override void RegisterEvents() { }
    protected override void UnregisterEvents() { }
}
