namespace BuildingActs.Engine;

/// <summary>
/// The controls Tab walks through, in order (Shift+Tab backwards, round at the ends), while this
/// object is active and the keyboard is with one of them or with nobody. The control reached gets
/// the keyboard as a tap would give it (a text field starts editing) and shows that it has it.
/// </summary>
public sealed class TabOrder : Component
{
    private readonly List<Selectable> _controls = new();

    public IReadOnlyList<Selectable> Controls => _controls;

    public TabOrder Add(Selectable control)
    {
        _controls.Add(control);
        return this;
    }

    protected override void OnFrame()
    {
        var events = Input.Events;
        for (int i = 0; i < events.Length; i++)
        {
            if (events[i].Kind != InputEventKind.Key || events[i].Key != Key.Tab) continue;
            if (!Move(Input.Shift ? -1 : 1)) return;
            Input.Take(i);
        }
    }

    /// <summary>Gives the keyboard to the next control that can take it; false when the keyboard is elsewhere.</summary>
    private bool Move(int step)
    {
        var system = EventSystem.Of(Scene);
        if (system == null || _controls.Count == 0) return false;
        int at = -1;
        for (int i = 0; i < _controls.Count; i++)
            if (system.Selected != null && _controls[i].SceneObject == system.Selected) at = i;
        if (at < 0 && system.Selected.IsAlive() && system.Selected!.ActiveInHierarchy) return false;
        int count = _controls.Count;
        // From nobody, Tab starts at the first control and Shift+Tab at the last.
        int start = at >= 0 ? at : step > 0 ? -1 : count;
        for (int n = 1; n <= count; n++)
        {
            int next = ((start + step * n) % count + count) % count;
            var control = _controls[next];
            if (!control.IsActiveAndEnabled || !control.IsInteractable) continue;
            // Set first, so the control's select handler knows the keyboard brought it.
            system.FocusVisible = true;
            system.SetSelected(control.SceneObject);
            return true;
        }
        return false;
    }
}
