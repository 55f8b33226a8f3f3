using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>The loading overlay: hidden from creation on; the screens of the reader leave it hidden.</summary>
public sealed class Loading : Component
{
    public static Loading? Instance;

    protected override void OnCreated()
    {
        Instance = this;
        Hide();
    }

    public void Show() => SceneObject.SetActive(true);
    public void Hide() => SceneObject.SetActive(false);
}
