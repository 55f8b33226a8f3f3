using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>A toggle that can show an error outline with a message; the message keeps its own colour.</summary>
public sealed class ToggleOutline : Toggle
{
    [SceneField(Optional = true)] private TextLabel? _text;
    [SceneField] private Image? _image;
    [SceneField] private Color _outlineColor = new(0.76f, 0, 0, 1);
    [SceneField] private Color _normalColor = new(1, 1, 1, 1);

    public void ActiveOutline(string text)
    {
        if (_text != null)
        {
            _text.Text = text;
            _text.SceneObject.SetActive(true);
        }
        _image!.Color = _outlineColor;
    }

    public void InActiveOutline()
    {
        _text?.SceneObject.SetActive(false);
        _image!.Color = _normalColor;
    }
}
