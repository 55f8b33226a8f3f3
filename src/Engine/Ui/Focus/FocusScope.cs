namespace BuildingActs.Engine;

/// <summary>
/// Marks a subtree that takes the keyboard while it is the front-most one on screen (a screen's
/// root, a popup, a menu panel): Tab walks only its controls, never those of a screen behind it.
/// A scope inside another is walked on its own, not as part of the outer one.
/// </summary>
public sealed class FocusScope : Component
{
    private readonly List<Selectable> _lead = new();

    /// <summary>
    /// A bar beside the screens (a side bar) rather than in front of them: never the front scope
    /// while another is on screen behind it; its controls are walked after those of the front
    /// scope, as long as it lies in front of that one (a popup over it leaves it out).
    /// </summary>
    public bool Beside { get; set; }

    /// <summary>Controls Tab visits first, in this order; the scope's other controls follow in reading order.</summary>
    public IReadOnlyList<Selectable> Lead => _lead;

    public FocusScope First(params Selectable?[] controls)
    {
        foreach (var c in controls) if (c != null && !_lead.Contains(c)) _lead.Add(c);
        return this;
    }
}
