using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>The group alpha a fading viewer row draws through: the scene's own, else one made here that still takes taps.</summary>
internal static class RowGroupAlpha
{
    /// <summary>The row's group alpha, fully shown.</summary>
    public static GroupAlpha Shown(Component row)
    {
        var group = row.GetComponent<GroupAlpha>();
        if (group == null)
        {
            group = row.SceneObject.AddComponent<GroupAlpha>();
            group.Interactable = true;
            group.BlocksHits = true;
        }
        group.Alpha = 1;
        return group;
    }
}
