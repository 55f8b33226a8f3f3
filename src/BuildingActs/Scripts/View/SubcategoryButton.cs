using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>A subcategory of an expanded speciality, or its other group "inne"; a tap opens its acts list.</summary>
public sealed class SubcategoryButton : PoolElement
{
    [SceneField] public TextLabel? subcategoryName;
    [SceneField] public Button? button;
    public string categoryId = "";
    public string id = "";
    public Action<string, string>? openAction;

    public void Set(string id, string catId, Action<string, string> action)
    {
        this.id = id;
        subcategoryName!.Text = id;
        categoryId = catId;
        openAction = action;
    }

    public void OnClick() => openAction?.Invoke(categoryId, id);

    protected override void OnSetUp() => button?.Clicked.AddListener(OnClick);
}
