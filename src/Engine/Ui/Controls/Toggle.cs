namespace BuildingActs.Engine;

/// <summary>
/// An on/off control: a tap flips it and raises its value-changed event; the checkmark shows when on.
/// It can have the keyboard (a tap or Tab selects it), and then Space or Enter flips it as a tap does.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, IKeyboardHandler
{
    [SceneField] private bool _isOn;
    [SceneField(Optional = true)] private Graphic? _checkmark;
    [SceneField(Optional = true)] private ToggleGroup? _group;

    public UiEvent<bool> ValueChanged { get; } = new();

    public Graphic? Checkmark { get => _checkmark; set { _checkmark = value; ShowCheckmark(); } }
    public ToggleGroup? Group { get => _group; set { _group = value; _group?.Add(this); } }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without raising the value-changed event.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    protected override void OnCreated()
    {
        _group?.Add(this);
        ShowCheckmark();
    }

    public void OnPointerClick(PointerEvent e) => Flip();

    public void OnSelect() { }
    public void OnDeselect() { }

    public void OnKeyboard(InputState input)
    {
        var events = input.Events;
        for (int i = 0; i < events.Length; i++)
        {
            if (events[i].Kind != InputEventKind.Key || events[i].Key is not (Key.Space or Key.Enter)) continue;
            input.Take(i);
            Flip();
        }
    }

    private void Flip()
    {
        if (!IsInteractable) return;
        // In a group the one toggle that is on stays on: another one turns it off.
        if (_isOn && _group != null) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowCheckmark();
        if (value) _group?.TurnOthersOff(this, notify);
        if (notify) ValueChanged.Invoke(value, SceneObject?.Scene);
    }

    private void ShowCheckmark()
    {
        if (_checkmark != null) _checkmark.SceneObject.SetActive(_isOn);
    }
}

/// <summary>Toggles of which at most one is on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    internal void Add(Toggle toggle) { if (!_toggles.Contains(toggle)) _toggles.Add(toggle); }

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (var t in _toggles)
        {
            if (t == on || !t.IsOn) continue;
            if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }
}
