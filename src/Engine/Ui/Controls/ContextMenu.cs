using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>
/// A small menu that opens at the pointer (on a right click, say): one row per entry, the
/// entry's action run on a click. It closes after an entry is chosen, on Escape, or on a press
/// anywhere outside it. Put it on a child of the area it opens over, created after that
/// area's other children so it is drawn in front; it stays within that area.
/// </summary>
public sealed class ContextMenu : Component
{
    private readonly List<(Button Button, TextLabel Label, Image Face)> _rows = new();
    private readonly List<Action> _actions = new();
    private Image? _panel;
    private SceneObject? _body;
    private int _openedFrame = -1;

    /// <summary>Row height and menu width, canvas units.</summary>
    public float RowHeight { get; set; } = 64;
    public float Width { get; set; } = 560;
    public float FontSize { get; set; } = 30;
    public Color Background { get; set; } = Color.White;
    public Color Border { get; set; } = new(0.75f, 0.75f, 0.78f);
    public Color Text { get; set; } = new(0.1f, 0.1f, 0.12f);
    public Color Hover { get; set; } = new(0.9f, 0.92f, 0.96f);

    public bool IsOpen => _body is { ActiveSelf: true };

    /// <summary>The labels of the entries shown now, in order.</summary>
    public IEnumerable<string> Labels => _rows.Take(_actions.Count).Select(r => r.Label.Text);

    /// <summary>Opens with these entries, its top-left corner at a screen point (pixels, y up),
    /// moved in where it would cross the edge of the area it lies over.</summary>
    public void Open(Vector2 screen, IReadOnlyList<(string Label, Action Run)> entries)
    {
        Build();
        _actions.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            if (i == _rows.Count) _rows.Add(Row(i));
            var (button, label, face) = _rows[i];
            label.Text = entries[i].Label;
            label.Color = Text;
            face.Color = Background;
            button.SetTints(Color.White, Hover, Hover);
            _actions.Add(entries[i].Run);
            button.SceneObject.SetActive(true);
        }
        for (int i = entries.Count; i < _rows.Count; i++) _rows[i].Button.SceneObject.SetActive(false);

        var area = SceneObject.Parent!.Transform;
        float scale = area.WorldScale.X > 0 ? area.WorldScale.X : 1;
        var rect = area.WorldRect;
        var size = new Vector2(Width, RowHeight * entries.Count + 12);
        // Canvas units from the area's top-left corner, y down.
        var at = new Vector2((screen.X - rect.X) / scale, (rect.YMax - screen.Y) / scale);
        at.X = Math.Clamp(at.X, 0, Math.Max(0, area.Width - size.X));
        at.Y = Math.Clamp(at.Y, 0, Math.Max(0, area.Height - size.Y));
        var t = _body!.Transform;
        t.SizeDelta = size;
        t.AnchoredPosition = new Vector2(at.X, -at.Y);
        _panel!.Color = Border;
        _body.SetActive(true);
        // The press that opened it is this frame's; it must not close it again.
        _openedFrame = Time.FrameCount;
        Scene.KeepAwake();
    }

    public void Close()
    {
        if (!IsOpen) return;
        _body!.SetActive(false);
        Scene.KeepAwake();
    }

    protected override void OnFrame()
    {
        if (!IsOpen || Time.FrameCount == _openedFrame) return;
        var input = Input;
        if (input.BackPressed)
        {
            input.TakeBack();
            Close();
            return;
        }
        var inside = _body!.Transform.WorldRect;
        foreach (var e in input.Events)
            if ((e.Kind is InputEventKind.PointerDown or InputEventKind.SecondaryDown) && !inside.Contains(e.Position))
            {
                Close();
                return;
            }
    }

    private void Build()
    {
        if (_body != null) return;
        SceneObject.Transform.Stretch();
        _body = Scene.CreateObject("Menu", SceneObject);
        var t = _body.Transform;
        t.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        t.Pivot = new Vector2(0, 1);
        _panel = _body.AddComponent<Image>();
        _panel.CornerRadius = 8;
        _body.SetActive(false);
    }

    private (Button, TextLabel, Image) Row(int index)
    {
        var o = Scene.CreateObject("Entry" + index, _body);
        var t = o.Transform;
        t.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        t.Pivot = new Vector2(0.5f, 1);
        t.SizeDelta = new Vector2(-4, RowHeight);
        t.AnchoredPosition = new Vector2(0, -6 - index * RowHeight);
        var face = o.AddComponent<Image>();
        face.CornerRadius = 6;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Clicked.AddListener(() => Choose(index));
        var text = Scene.CreateObject("Text", o);
        text.Transform.Stretch(24, 0, 16, 0);
        var label = text.AddComponent<TextLabel>();
        label.FontSize = FontSize;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Wrap = false;
        return (button, label, face);
    }

    private void Choose(int index)
    {
        var run = index < _actions.Count ? _actions[index] : null;
        Close();
        run?.Invoke();
    }
}
