namespace BuildingActs.Engine;

/// <summary>
/// The look shared by controls: a target graphic tinted for normal, hovered, pressed and disabled.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    [SceneField(Optional = true)] private Graphic? _targetGraphic;
    [SceneField] private bool _interactable = true;
    [SceneField] private Color _normalTint = Color.White;
    [SceneField] private Color _hoverTint = new(0.96f, 0.96f, 0.97f);
    [SceneField] private Color _pressedTint = new(0.85f, 0.87f, 0.9f);
    [SceneField] private Color _disabledTint = new(0.78f, 0.78f, 0.78f, 0.6f);
    private Color _baseColor;
    private bool _baseKnown;
    private bool _pressed;

    public Graphic? TargetGraphic { get => _targetGraphic; set { _targetGraphic = value; _baseKnown = false; } }
    public bool Interactable { get => _interactable; set => _interactable = value; }

    /// <summary>Reacts to the user: interactable itself and not inside a group that forbids it.</summary>
    public bool IsInteractable => _interactable && GroupAlpha.AllowsInteraction(SceneObject);

    public void SetTints(Color normal, Color hover, Color pressed) { _normalTint = normal; _hoverTint = hover; _pressedTint = pressed; }

    public bool IsPressed => _pressed;

    public virtual void OnPointerDown(PointerEvent e) { if (IsInteractable) _pressed = true; }
    public virtual void OnPointerUp(PointerEvent e) => _pressed = false;

    protected override void OnDisabled() => _pressed = false;

    protected override void OnFrame()
    {
        if (_targetGraphic == null) return;
        if (!_baseKnown) { _baseColor = _targetGraphic.Color; _baseKnown = true; }
        var events = EventSystem.Of(Scene);
        bool hovered = events?.Hovered is { } h && IsSelfOrDescendant(h);
        var tint = !IsInteractable ? _disabledTint : _pressed ? _pressedTint : hovered ? _hoverTint : _normalTint;
        _targetGraphic.Color = _baseColor.Multiply(tint) with { A = _targetGraphic.Color.A };
    }

    private bool IsSelfOrDescendant(SceneObject o)
    {
        for (var at = o; at != null; at = at.Parent) if (at == SceneObject) return true;
        return false;
    }
}
