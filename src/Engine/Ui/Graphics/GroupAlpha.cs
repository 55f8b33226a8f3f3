namespace BuildingActs.Engine;

/// <summary>Alpha, interactivity and hit blocking for a whole subtree.</summary>
public sealed class GroupAlpha : Component, IFadeable
{
    [SceneField] private float _alpha = 1;
    [SceneField] private bool _interactable = true;
    [SceneField] private bool _blocksHits = true;

    public float Alpha
    {
        get => _alpha;
        set
        {
            value = Math.Clamp(value, 0, 1);
            if (_alpha == value) return;
            _alpha = value;
            if (SceneObject != null) Scene.NoteDrawnChange();
        }
    }

    /// <summary>Controls in the subtree react to the user only while this is on.</summary>
    public bool Interactable { get => _interactable; set => _interactable = value; }

    /// <summary>While off, the pointer passes through the subtree.</summary>
    public bool BlocksHits { get => _blocksHits; set => _blocksHits = value; }

    /// <summary>Whether every group above an object lets its controls react.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var at = o; at != null; at = at.Parent)
            if (at.GetComponent<GroupAlpha>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }
}

/// <summary>Clips the drawing and the hits of its object's subtree to its rectangle (a scroll view's viewport).</summary>
public sealed class ClipRect : Component;
