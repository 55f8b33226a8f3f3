using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>
/// Immediate-mode controls, drawn over every canvas. Rectangles are screen pixels with the origin
/// at the TOP-left and y down, as a window's pixels are usually counted; they are turned into the
/// engine's bottom-left, y-up screen space here. A control is known by its place in the frame's
/// sequence of calls, so a client should make the same calls in the same order every frame.
/// </summary>
public sealed class ImmediateGui
{
    private readonly Scene _scene;
    private readonly DrawList _list;
    private readonly List<Rect> _covered = new();
    private readonly List<Rect> _coveredLastPass = new();
    private int _nextId;
    private int _pressedId = -1;

    internal ImmediateGui(Scene scene, DrawList overlay)
    {
        _scene = scene;
        _list = overlay;
    }

    /// <summary>The font of text; the scene's default when none is set.</summary>
    public FontFace? Font { get; set; }

    /// <summary>Text size in pixels.</summary>
    public float FontSize { get; set; } = 18;

    public Color TextColor { get; set; } = new(0.1f, 0.1f, 0.12f);
    public Color ButtonTextColor { get; set; } = Color.White;
    public Color ButtonColor { get; set; } = new(0.2f, 0.4f, 0.75f);
    public Color ButtonHoverColor { get; set; } = new(0.26f, 0.47f, 0.82f);
    public Color ButtonPressedColor { get; set; } = new(0.15f, 0.3f, 0.6f);

    /// <summary>Corner radius of buttons, in pixels.</summary>
    public float CornerRadius { get; set; } = 6;

    /// <summary>The pointer in this pass's coordinates (pixels, origin top-left, y down).</summary>
    public Vector2 PointerPosition
    {
        get
        {
            var p = _scene.Input.PointerPosition;
            return new Vector2(p.X, _scene.ScreenSize.Y - p.Y);
        }
    }

    /// <summary>Turns a top-left-origin pixel rectangle into the engine's screen space (bottom-left origin, y up).</summary>
    public Rect ToScreen(Rect topLeft) =>
        new(topLeft.X, _scene.ScreenSize.Y - topLeft.Y - topLeft.Height, topLeft.Width, topLeft.Height);

    /// <summary>
    /// A rounded button with centred text. True in the frame the pointer is released inside it
    /// after being pressed inside it.
    /// </summary>
    public bool Button(Rect rect, string text)
    {
        int id = _nextId++;
        var screen = ToScreen(rect);
        _covered.Add(screen);
        var input = _scene.Input;
        bool inside = screen.Contains(input.PointerPosition);
        if (input.PointerDown && inside) _pressedId = id;
        bool clicked = input.PointerUp && _pressedId == id && inside;
        bool held = _pressedId == id && input.PointerHeld && inside;
        var fill = held ? ButtonPressedColor : inside ? ButtonHoverColor : ButtonColor;
        _list.FillRect(screen, fill, MathF.Min(CornerRadius, MathF.Min(screen.Width, screen.Height) / 2));
        DrawText(screen, text, ButtonTextColor, centred: true);
        return clicked;
    }

    /// <summary>A line of text, left-aligned and centred vertically in the rectangle, clipped to it.</summary>
    public void Label(Rect rect, string text)
    {
        _nextId++;
        DrawText(ToScreen(rect), text, TextColor, centred: false);
    }

    /// <summary>A filled rectangle (a panel behind other controls); it keeps the pointer from the canvases under it.</summary>
    public void Box(Rect rect, Color color, float cornerRadius = 0)
    {
        _nextId++;
        var screen = ToScreen(rect);
        _covered.Add(screen);
        _list.FillRect(screen, color, cornerRadius);
    }

    /// <summary>Whether a screen point (y up) lies on a button or box drawn in the last pass.</summary>
    public bool Covers(Vector2 screenPoint)
    {
        foreach (var r in _coveredLastPass)
            if (r.Contains(screenPoint)) return true;
        return false;
    }

    internal void Begin()
    {
        _nextId = 0;
        _covered.Clear();
    }

    internal void End()
    {
        var input = _scene.Input;
        if (input.PointerUp || !input.PointerHeld || _pressedId >= _nextId) _pressedId = -1;
        _coveredLastPass.Clear();
        _coveredLastPass.AddRange(_covered);
    }

    private void DrawText(Rect screen, string text, Color color, bool centred)
    {
        var font = Font ?? _scene.DefaultFont;
        if (font == null || text.Length == 0) return;
        float size = FontSize;
        float width = font.Measure(text) * size;
        float left = centred ? screen.X + (screen.Width - width) / 2 : screen.X;
        float baseline = MathF.Round(screen.Y + (screen.Height - (font.Ascent + font.Descent) * size) / 2 + font.Descent * size);
        _list.PushClip(screen);
        _list.BeginGlyphs(font, size, color);
        float x = left;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp != ' ') _list.AddGlyph(cp, new Vector2(MathF.Round(x), baseline));
            x += font.Advance(cp) * size;
        }
        _list.PopClip();
    }
}
