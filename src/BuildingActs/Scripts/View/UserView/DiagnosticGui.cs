using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// The diagnostic screens' immediate-mode button. The pass draws over every canvas, so while a popup
/// is in front of the screen the button is drawn through the popup's dimming and does not react:
/// the popup's backdrop keeps taps from the screen beneath, this button included.
/// </summary>
public static class DiagnosticGui
{
    /// <summary>How much of the backdrop shows over a covered screen, as the popup dims it.</summary>
    public const float CoveredDim = 0.55f;

    public static bool Button(ImmediateGui gui, Rect rect, string text, bool inFront)
    {
        if (inFront) return gui.Button(rect, text);
        var (fill, hover, pressed, label) = (gui.ButtonColor, gui.ButtonHoverColor, gui.ButtonPressedColor, gui.ButtonTextColor);
        gui.ButtonColor = gui.ButtonHoverColor = gui.ButtonPressedColor = Dimmed(fill);
        gui.ButtonTextColor = Dimmed(label);
        gui.Button(rect, text);
        (gui.ButtonColor, gui.ButtonHoverColor, gui.ButtonPressedColor, gui.ButtonTextColor) = (fill, hover, pressed, label);
        return false;
    }

    public static Color Dimmed(Color c)
    {
        var d = Scenes.Palette.Light.Backdrop;
        float k = CoveredDim;
        return new Color(c.R + (d.R - c.R) * k, c.G + (d.G - c.G) * k, c.B + (d.B - c.B) * k, c.A);
    }
}
