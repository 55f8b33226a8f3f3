using System.Numerics;
using System.Text;

namespace BuildingActs.Engine;

/// <summary>Why an edit of an input field ended.</summary>
public enum EndEditReason
{
    /// <summary>Enter was pressed.</summary>
    Submit,
    /// <summary>Escape was pressed; the text stays as typed.</summary>
    Cancel,
    /// <summary>Something else was pressed, or the field was deactivated or hidden.</summary>
    FocusLost,
}

/// <summary>State of an on-screen keyboard, as a platform that has one reports it.</summary>
public enum SoftKeyboardStatus
{
    Visible = 0,
    Done = 1,
    /// <summary>Closed without a result; also the answer where there is no on-screen keyboard.</summary>
    Cancelled = 2,
    /// <summary>Closed because the field lost focus.</summary>
    LostFocus = 3,
}

/// <summary>
/// A single-line text input. A tap selects it through the event system and starts editing with the
/// caret at the end; typed text (any Unicode), Backspace, Delete, the arrows, Home and End edit and
/// move (Shift extends a selection, Ctrl moves by words), Ctrl+A/C/X/V select all, copy, cut and
/// paste. Enter submits, Escape cancels, pressing elsewhere loses focus; each ends the edit.
/// While editing, the keys the field handles (Escape among them) and the typed text are taken out
/// of the frame's input, so a screen's per-frame step never reads them as its own shortcuts.
/// The text is shown on one line, left-aligned, without rich text; a long text scrolls
/// horizontally inside its parent (the text area, which clips) so the caret stays in view.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, IKeyboardHandler
{
    private const float BlinkHalfPeriod = 0.53f;

    /// <summary>Seconds without an edit after which the caret stops blinking and stays shown, so a still window can rest.</summary>
    public const float BlinkTimeout = 5f;

    [SceneField(Optional = true)] private TextLabel? _textLabel;
    [SceneField(Optional = true)] private TextLabel? _placeholder;
    [SceneField] private int _characterLimit;
    [SceneField] private string _text = "";
    [SceneField] private Color _caretColor = new(0.1f, 0.1f, 0.12f);
    [SceneField] private Color _selectionColor = new(0.65f, 0.8f, 1f, 0.75f);
    [SceneField] private float _caretWidth = 3;
    [SceneField(Optional = true)] private InputCaret? _caret;

    private int _caretPosition;
    private int _anchor;
    private float _scroll;
    private float _widened;
    private float _textBaseX;
    private double _blinkStart;
    private bool _editingAtPress;
    private TextLabel? _prepared;
    private readonly StringBuilder _typing = new();

    /// <summary>Raised with the text after every change the user makes (not when code sets the text).</summary>
    public UiEvent<string> ValueChanged { get; } = new();

    /// <summary>Raised once when an edit ends, with the text and why it ended.</summary>
    public UiEvent<string, EndEditReason> EditEnded { get; } = new();

    public TextLabel? TextLabel => _textLabel;
    public TextLabel? Placeholder => _placeholder;

    /// <summary>The text. Setting it from code raises nothing, like a scene change; it is cut to the character limit.</summary>
    public string Text
    {
        get => _text;
        set => SetTextWithoutNotify(value);
    }

    public bool IsEditing { get; private set; }

    /// <summary>Index in <see cref="Text"/> before which the caret stands.</summary>
    public int CaretPosition
    {
        get => _caretPosition;
        set { _caretPosition = _anchor = Clamp(value); Refresh(); }
    }

    /// <summary>The other end of the selection; equal to the caret position when nothing is selected.</summary>
    public int SelectionAnchor
    {
        get => _anchor;
        set { _anchor = Clamp(value); Refresh(); }
    }

    public int SelectionStart => Math.Min(_caretPosition, _anchor);
    public int SelectionEnd => Math.Max(_caretPosition, _anchor);
    public bool HasSelection => _caretPosition != _anchor;
    public string SelectedText => _text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    /// <summary>The desktop has no on-screen keyboard: a status query always answers Cancelled (2).</summary>
    public SoftKeyboardStatus SoftKeyboardStatus => SoftKeyboardStatus.Cancelled;

    public Color CaretColor { get => _caretColor; set => _caretColor = value; }
    public Color SelectionColor { get => _selectionColor; set => _selectionColor = value; }

    /// <summary>The caret's horizontal offset from the text's left end (canvas units), before scrolling.</summary>
    public float CaretOffset => Offset(_caretPosition);

    /// <summary>Whether the blinking caret is in its visible half at this moment.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsEditing) return false;
            double since = Scene.Clock.NowPrecise - _blinkStart;
            return since >= BlinkTimeout || since % (2 * BlinkHalfPeriod) < BlinkHalfPeriod;
        }
    }

    public void SetTextWithoutNotify(string? value)
    {
        value = Cut(Sanitise(value ?? ""), _characterLimit);
        _text = value;
        _caretPosition = Clamp(_caretPosition);
        _anchor = Clamp(_anchor);
        if (!IsEditing) _caretPosition = _anchor = _text.Length;
        if (SceneObject != null) Refresh();
    }

    protected override void OnCreated()
    {
        _text = Cut(Sanitise(_text), _characterLimit);
        _caretPosition = _anchor = _text.Length;
        Prepare();
    }

    // Also here for a field whose labels were given after it was added outside a scene build.
    protected override void OnSetUp() => Prepare();

    private void Prepare()
    {
        if (_textLabel != null && _prepared != _textLabel)
        {
            _prepared = _textLabel;
            // A typed "<b>" is text, and the caret arithmetic needs one left-aligned line.
            _textLabel.RichText = false;
            _textLabel.Wrap = false;
            _textLabel.Overflow = TextOverflow.Overflow;
            _textLabel.Alignment = (TextAnchor)((int)_textLabel.Alignment / 3 * 3);
            _textBaseX = _textLabel.Transform.AnchoredPosition.X;
            _widened = 0;
            var area = _textLabel.SceneObject.Parent ?? _textLabel.SceneObject;
            if (area.GetComponent<ClipRect>() == null) area.AddComponent<ClipRect>();
            if (_caret == null)
            {
                // Behind the text, so a selection highlights it without covering it.
                var o = Scene.CreateObject("Caret", area);
                o.SiblingIndex = _textLabel.SceneObject.SiblingIndex;
                o.Transform.Stretch();
                o.AddComponent<LayoutElement>().IgnoreLayout = true;
                _caret = o.AddComponent<InputCaret>();
            }
            _caret.Field = this;
        }
        Refresh();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (IsEditing) End(EndEditReason.FocusLost);
    }

    /// <summary>Starts editing from code: selects the field, caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable) return;
        var events = EventSystem.Of(Scene);
        if (events != null && events.Selected != SceneObject) events.SetSelected(SceneObject);
        if (!IsEditing) Begin();
    }

    /// <summary>Ends editing from code, as losing focus does.</summary>
    public void DeactivateInputField()
    {
        if (IsEditing) End(EndEditReason.FocusLost);
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        _editingAtPress = IsEditing;
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable) return;
        if (!IsEditing) { ActivateInputField(); return; }
        // The tap that started the edit leaves the caret at the end; a later tap places it.
        if (_editingAtPress && _textLabel != null)
        {
            var t = _textLabel.Transform;
            float x = t.ScreenToLocal(e.Position).X - t.LocalRect.X;
            CaretPosition = IndexAt(x);
        }
    }

    public virtual void OnSelect()
    {
        if (IsInteractable && IsActiveAndEnabled && !IsEditing) Begin();
    }

    public void OnDeselect()
    {
        if (IsEditing) End(EndEditReason.FocusLost);
    }

    public void OnKeyboard(InputState input)
    {
        if (!IsEditing) return;
        bool control = input.Control, shift = input.Shift;
        // AltGr is Ctrl+Alt on some desktops: a frame that also typed a letter (AltGr+A is "ą") has no shortcuts.
        bool shortcuts = control && input.TypedText.Length == 0;
        // The frame's keys and characters are applied in the order they came, so text typed just
        // before Enter is in the field when the edit ends; a run of characters is one change.
        for (int i = 0; i < input.Events.Length && IsEditing; i++)
        {
            var e = input.Events[i];
            if (e.Kind == InputEventKind.Character)
            {
                input.Take(i);
                AppendTyped(e.Character);
                continue;
            }
            if (e.Kind != InputEventKind.Key || !Handles(e.Key, shortcuts)) continue;
            input.Take(i);
            ApplyTyped();
            Apply(e.Key, control, shift);
        }
        ApplyTyped();
    }

    private static bool Handles(Key key, bool shortcuts) => key switch
    {
        Key.Escape or Key.Enter or Key.Backspace or Key.Delete or Key.Left or Key.Right or Key.Home or Key.End => true,
        Key.A or Key.C or Key.X or Key.V => shortcuts,
        _ => false,
    };

    private void Apply(Key key, bool control, bool shift)
    {
        switch (key)
        {
            case Key.Escape: End(EndEditReason.Cancel); break;
            case Key.Enter: End(EndEditReason.Submit); break;
            case Key.A: _anchor = 0; _caretPosition = _text.Length; Refresh(); break;
            case Key.C: if (HasSelection) Scene.Services.ClipboardText = SelectedText; break;
            case Key.X: if (HasSelection) { Scene.Services.ClipboardText = SelectedText; Replace(""); } break;
            case Key.V: Replace(FirstLine(Scene.Services.ClipboardText ?? "")); break;
            case Key.Backspace:
                if (!HasSelection && _caretPosition > 0) _anchor = control ? WordStart(_caretPosition) : Previous(_caretPosition);
                Replace("");
                break;
            case Key.Delete:
                if (!HasSelection && _caretPosition < _text.Length) _anchor = control ? WordEnd(_caretPosition) : Next(_caretPosition);
                Replace("");
                break;
            case Key.Left:
                MoveTo(!shift && HasSelection ? SelectionStart : control ? WordStart(_caretPosition) : Previous(_caretPosition), shift);
                break;
            case Key.Right:
                MoveTo(!shift && HasSelection ? SelectionEnd : control ? WordEnd(_caretPosition) : Next(_caretPosition), shift);
                break;
            case Key.Home: MoveTo(0, shift); break;
            case Key.End: MoveTo(_text.Length, shift); break;
        }
    }

    private void AppendTyped(Rune c)
    {
        Span<char> units = stackalloc char[2];
        _typing.Append(units[..c.EncodeToUtf16(units)]);
    }

    /// <summary>Puts the characters gathered so far in place of the selection.</summary>
    private void ApplyTyped()
    {
        if (_typing.Length == 0) return;
        string typed = _typing.ToString();
        _typing.Clear();
        Replace(typed);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!IsEditing) return;
        // The text area may have been resized by layout; keep the caret in view.
        UpdateScroll();
        // The caret shows or hides at the next half period, even if nothing else happens.
        double since = Scene.Clock.NowPrecise - _blinkStart;
        if (!HasSelection && since < BlinkTimeout)
            Scene.WakeAt(Math.Min(_blinkStart + BlinkTimeout, _blinkStart + (Math.Floor(since / BlinkHalfPeriod) + 1) * BlinkHalfPeriod));
    }

    private void Begin()
    {
        IsEditing = true;
        _caretPosition = _anchor = _text.Length;
        Refresh();
    }

    private void End(EndEditReason reason)
    {
        IsEditing = false;
        _caretPosition = _anchor = _text.Length;
        Refresh();
        // Give the keyboard back, so that the next tap selects and starts a new edit.
        var events = EventSystem.Of(Scene);
        if (events != null && events.Selected == SceneObject && !events.ChangingSelection) events.SetSelected(null);
        EditEnded.Invoke(_text, reason, Scene);
    }

    private void MoveTo(int position, bool extend)
    {
        _caretPosition = Clamp(position);
        if (!extend) _anchor = _caretPosition;
        Refresh();
    }

    /// <summary>Puts text in place of the selection (or at the caret), within the character limit.</summary>
    private void Replace(string insert)
    {
        insert = Sanitise(insert);
        int start = SelectionStart, end = SelectionEnd;
        if (_characterLimit > 0) insert = Fit(insert, _characterLimit - (_text.Length - (end - start)));
        if (insert.Length == 0 && start == end) return;
        _text = string.Concat(_text.AsSpan(0, start), insert, _text.AsSpan(end));
        _caretPosition = _anchor = start + insert.Length;
        Refresh();
        ValueChanged.Invoke(_text, Scene);
    }

    private void Refresh()
    {
        // The caret and the selection are drawn from the field's own state.
        Scene.NoteDrawnChange();
        _blinkStart = Scene.Clock.NowPrecise;
        if (_textLabel != null) _textLabel.Text = _text;
        if (_placeholder != null) _placeholder.Enabled = _text.Length == 0;
        UpdateScroll();
    }

    private void UpdateScroll()
    {
        if (_textLabel == null) return;
        var t = _textLabel.Transform;
        float width = t.Width - _widened;
        float caretWidth = CaretUnits;
        float textWidth = Offset(_text.Length);
        float scroll = 0;
        if (IsEditing)
        {
            float caret = Offset(_caretPosition);
            scroll = _scroll;
            if (caret - scroll > width - caretWidth) scroll = caret - width + caretWidth;
            if (caret < scroll) scroll = caret;
            // No empty space on the right while the text could fill it.
            scroll = Math.Clamp(scroll, 0, MathF.Max(0, textWidth + caretWidth - width));
        }
        _scroll = scroll;
        // The label's rectangle spans the whole text, so the part in view always lies inside the
        // text area's clip: the text is clipped there, never skipped as outside it.
        float widened = MathF.Max(0, textWidth + caretWidth - width);
        if (widened != _widened)
        {
            t.SizeDelta = new Vector2(t.SizeDelta.X + widened - _widened, t.SizeDelta.Y);
            _widened = widened;
        }
        // Growing the rectangle about its pivot would move its left end: the text keeps its place.
        float x = _textBaseX - scroll + widened * t.Pivot.X;
        var p = t.AnchoredPosition;
        if (p.X != x) t.AnchoredPosition = new Vector2(x, p.Y);
    }

    internal float CaretUnits => _caretWidth;

    /// <summary>Distance from the text's left end to the boundary before index, in the label's units.</summary>
    internal float Offset(int index)
    {
        var font = _textLabel?.EffectiveFont;
        if (font == null) return 0;
        return font.Measure(_text.AsSpan(0, Math.Clamp(index, 0, _text.Length))) * _textLabel!.FontSize;
    }

    /// <summary>The caret index nearest to a horizontal offset from the text's left end.</summary>
    private int IndexAt(float x)
    {
        var font = _textLabel?.EffectiveFont;
        if (font == null) return _text.Length;
        float size = _textLabel!.FontSize, at = 0;
        for (int i = 0; i < _text.Length;)
        {
            int next = Next(i);
            float advance = font.Measure(_text.AsSpan(i, next - i)) * size;
            if (x < at + advance / 2) return i;
            at += advance;
            i = next;
        }
        return _text.Length;
    }

    private int Clamp(int index)
    {
        index = Math.Clamp(index, 0, _text.Length);
        // Never between the halves of a surrogate pair.
        if (index > 0 && index < _text.Length && char.IsLowSurrogate(_text[index]) && char.IsHighSurrogate(_text[index - 1])) index--;
        return index;
    }

    private int Previous(int i) => i <= 0 ? 0 : i >= 2 && char.IsLowSurrogate(_text[i - 1]) && char.IsHighSurrogate(_text[i - 2]) ? i - 2 : i - 1;
    private int Next(int i) => i >= _text.Length ? _text.Length : i + 1 < _text.Length && char.IsHighSurrogate(_text[i]) && char.IsLowSurrogate(_text[i + 1]) ? i + 2 : i + 1;

    private int WordStart(int i)
    {
        while (i > 0 && char.IsWhiteSpace(_text[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(_text[i - 1])) i--;
        return i;
    }

    private int WordEnd(int i)
    {
        while (i < _text.Length && char.IsWhiteSpace(_text[i])) i++;
        while (i < _text.Length && !char.IsWhiteSpace(_text[i])) i++;
        return i;
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }

    /// <summary>One line of printable text: control characters (line breaks, tabs) are left out.</summary>
    private static string Sanitise(string text)
    {
        bool clean = true;
        foreach (char c in text) if (char.IsControl(c)) { clean = false; break; }
        if (clean) return text;
        var b = new StringBuilder(text.Length);
        foreach (char c in text) if (!char.IsControl(c)) b.Append(c);
        return b.ToString();
    }

    /// <summary>The text cut to a character limit (0: no limit).</summary>
    private static string Cut(string text, int limit) => limit <= 0 ? text : Fit(text, limit);

    /// <summary>At most <paramref name="room"/> units of the text, never splitting a surrogate pair.</summary>
    private static string Fit(string text, int room)
    {
        if (text.Length <= room) return text;
        int n = Math.Max(0, room);
        if (n > 0 && char.IsHighSurrogate(text[n - 1])) n--;
        return text[..n];
    }
}

/// <summary>Draws an input field's selection and blinking caret, just behind its text.</summary>
internal sealed class InputCaret : Graphic
{
    internal InputField? Field;

    public InputCaret() => ReceivesHits = false;

    protected internal override void Draw(DrawList list, Rect rect, float groupAlpha)
    {
        var field = Field;
        if (field == null || !field.IsEditing || field.TextLabel is not { } label) return;
        var font = label.EffectiveFont;
        if (font == null) return;
        var t = label.Transform;
        var labelRect = t.WorldRect;
        var scale = t.WorldScale;
        float height = font.LineHeight * label.FontSize * label.LineSpacing * scale.Y;
        float bottom = ((int)label.Alignment / 3) switch
        {
            0 => labelRect.YMax - height,
            1 => labelRect.Y + (labelRect.Height - height) / 2,
            _ => labelRect.Y,
        };
        if (field.HasSelection)
        {
            float x0 = labelRect.X + field.Offset(field.SelectionStart) * scale.X;
            float x1 = labelRect.X + field.Offset(field.SelectionEnd) * scale.X;
            list.FillRect(new Rect(x0, bottom, x1 - x0, height), Faded(field.SelectionColor, groupAlpha));
        }
        else if (field.CaretVisible)
        {
            float width = MathF.Max(1, MathF.Round(field.CaretUnits * scale.X));
            float x = MathF.Round(labelRect.X + field.CaretOffset * scale.X);
            list.FillRect(new Rect(x, bottom, width, height), Faded(field.CaretColor, groupAlpha));
        }
    }
}
