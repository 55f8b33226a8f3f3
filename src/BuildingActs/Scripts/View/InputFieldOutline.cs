using System.Numerics;
using BuildingActs.Engine;
using BuildingActs.Scenes;

namespace BuildingActs;

/// <summary>
/// A text field for forms: it shows an error outline with a message, starts editing a moment after a
/// tap (or runs <see cref="OnClick"/> instead), hands drags to its form's scroll view, and while it is
/// edited moves its panel so the field sits at the marker's height, above an on-screen keyboard.
/// </summary>
public sealed class InputFieldOutline : InputField, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Seconds between a tap and the start of editing.</summary>
    public const float EditDelay = 0.05f;

    /// <summary>Following stops once the field is this close to its starting height (pixels).</summary>
    private const float BackTolerance = 0.1f;

    public Action? OnClick;
    [SceneField(Optional = true)] private TextLabel? _text;
    [SceneField(Optional = true)] private Image? _image;
    // Graphics bound to palette roles take the tones; others, the colours.
    [SceneField] private Tone _outlineTone = new(PaletteRole.Error);
    [SceneField] private Tone _normalTone = new(PaletteRole.Surface);
    [SceneField] private Color _outlineColor = new(0.76f, 0, 0, 1);
    [SceneField] private Color _normalColor = new(1, 1, 1, 1);
    [SceneField(Optional = true)] private RectTransform? _inputOffsetTransform;
    [SceneField(Optional = true)] private RectTransform? _panel;
    [SceneField] private float _snapSpeed = 100;
    private Vector3 _startPosition;
    private Vector3 _destination;
    public bool OpenKeyboard = true;
    // Only one field at a time moves its panel.
    private static SceneObject? _focusedObject;
    private ScrollView? _scrollRect;
    private DelayedAction? _delayedEdit;

    /// <summary>The field whose panel is following, or none.</summary>
    public static SceneObject? FocusedObject => _focusedObject;

    /// <summary>Forgets the focused field, so a new scene starts with none.</summary>
    internal static void ForgetFocusedObject() => _focusedObject = null;

    public float SnapSpeed { get => _snapSpeed; set => _snapSpeed = value; }
    public Vector3 StartPosition => _startPosition;

    protected override void OnCreated()
    {
        base.OnCreated();
        _startPosition = _destination = Transform.Position;
        if (_panel != null) _scrollRect = _panel.GetComponent<ScrollView>();
        EditEnded.AddListener(OnEditEnded);
    }

    protected override void OnDestroyed()
    {
        _delayedEdit?.Kill();
        if (_focusedObject == SceneObject) _focusedObject = null;
    }

    private void OnEditEnded(string text, EndEditReason reason) => EndEdit(text);

    /// <summary>The field gives up the keyboard when its edit ends, unless selection is already changing hands.</summary>
    public void EndEdit(string text)
    {
        var events = EventSystem.Of(Scene);
        // Another control that has the keyboard keeps it.
        if (events != null && !events.ChangingSelection && events.Selected == SceneObject) events.SetSelected(null);
    }

    /// <summary>
    /// A press selects the field without editing it: the tap starts editing a moment later. Tab is
    /// the desktop's way through a form, so a selection the keyboard made starts editing at once.
    /// </summary>
    public override void OnSelect()
    {
        if (EventSystem.Of(Scene)?.FocusVisible == true) base.OnSelect();
    }

    public override void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable) return;
        if (!OpenKeyboard)
        {
            OnClick?.Invoke();
            return;
        }
        _delayedEdit ??= new DelayedAction(Scene);
        _delayedEdit.ScheduleDelayedAction(EditDelay, () => StartEditing(e));
    }

    private void StartEditing(PointerEvent e)
    {
        // The form may have closed in the meantime.
        if (!IsActiveAndEnabled) return;
        base.OnPointerClick(e);
        _focusedObject = SceneObject;
        if (_inputOffsetTransform != null) _destination = _inputOffsetTransform.Position;
        ActivateInputField();
    }

    // A drag that starts on the field scrolls the form; the field selects no text and takes no tap from it.
    public void OnBeginDrag(PointerEvent e)
    {
        e.EligibleForClick = false;
        ToForm<IBeginDragHandler>(e, static (h, e) => h.OnBeginDrag(e));
    }

    public void OnDrag(PointerEvent e) => ToForm<IDragHandler>(e, static (h, e) => h.OnDrag(e));

    public void OnEndDrag(PointerEvent e) => ToForm<IEndDragHandler>(e, static (h, e) => h.OnEndDrag(e));

    /// <summary>Hands the drag to the handlers on the scroll view's object.</summary>
    private void ToForm<THandler>(PointerEvent e, Action<THandler, PointerEvent> send) where THandler : class
    {
        if (!_scrollRect.IsAlive()) return;
        var components = _scrollRect!.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is THandler h && components[i].IsActiveAndEnabled) send(h, e);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        FollowKeyboard();
    }

    /// <summary>One step of the panel towards where the field should be: at the marker while edited, back at its start after.</summary>
    private void FollowKeyboard()
    {
        if (!Scene.Services.IsRunning || _panel == null || _inputOffsetTransform == null || _focusedObject != SceneObject) return;
        float fieldHeight = Transform.Position.Y;
        if (EventSystem.Of(Scene)?.Selected == SceneObject) _destination = _inputOffsetTransform.Position;
        else
        {
            _destination = _startPosition;
            if (_scrollRect != null) _scrollRect.VerticalNormalizedPosition = 1;
            // This frame's step still runs: the last bit of the way.
            if (MathF.Abs(_destination.Y - fieldHeight) < BackTolerance) _focusedObject = null;
        }

        var from = _panel.LocalPosition;
        // The gap is in screen pixels; the panel moves in its parent's units.
        float scale = _panel.Parent?.WorldScale.Y is { } s && s != 0 ? s : 1;
        var target = new Vector3(from.X, from.Y + (_destination.Y - fieldHeight) / scale, 0);
        float t = Math.Clamp(Time.FrameDuration * _snapSpeed, 0, 1);
        var next = from + (target - from) * t;
        if (next == from) return;
        _panel.LocalPosition = next;
        Scene.KeepAwake();
    }

    public void ActiveOutline(string text)
    {
        if (_image != null) Recolour(_image, _outlineTone, _outlineColor);
        if (_text != null)
        {
            _text.Text = text;
            Recolour(_text, _outlineTone, _outlineColor);
            _text.SceneObject.SetActive(true);
        }
    }

    public void DeactiveOutline()
    {
        if (_text != null)
        {
            _text.SceneObject.SetActive(false);
            Recolour(_text, _normalTone, _normalColor);
        }
        if (_image != null) Recolour(_image, _normalTone, _normalColor);
    }

    /// <summary>The on-screen keyboard's state; a desktop has none, so it answers Cancelled (2).</summary>
    public SoftKeyboardStatus GetKeyboardStatus() => SoftKeyboardStatus;

    private static void Recolour(Graphic graphic, Tone tone, Color color)
    {
        if (graphic.GetComponent<ThemedGraphic>() is { } themed) themed.Tone = tone;
        else graphic.Color = color;
    }
}
