using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// The base of every list row, and the pool operations, which are called on a screen's template
/// row. A row is free while its own object is inactive; pools start with five rows and grow one at a time.
/// </summary>
public abstract class PoolElement : Component
{
    private static readonly int _elementsCount = 5;
    private RectTransform? _parent;
    /// <summary>Stored with the row; nothing reads it.</summary>
    public float sizeY;

    public void CreatePool(RectTransform parent, List<PoolElement> list)
    {
        _parent = parent;
        for (int i = 0; i < _elementsCount; i++) CreateNewButton(parent, list);
    }

    private PoolElement CreateNewButton(RectTransform? parent, List<PoolElement> list)
    {
        var copy = Scene.Instantiate(this, parent?.SceneObject);
        copy.SceneObject.SetAsLastSibling();
        copy.SceneObject.SetActive(false);
        list.Add(copy);
        return copy;
    }

    public PoolElement GetNextElement(List<PoolElement> list)
    {
        PoolElement? row = null;
        foreach (var candidate in list)
        {
            if (!candidate.SceneObject.ActiveSelf) { row = candidate; break; }
        }
        if (row == null || !row.IsAlive()) row = CreateNewButton(_parent, list);
        row.SceneObject.SetActive(true);
        return row;
    }

    public void ReturnPool(List<PoolElement> list)
    {
        foreach (var row in list) row.SceneObject.SetActive(false);
    }
}
