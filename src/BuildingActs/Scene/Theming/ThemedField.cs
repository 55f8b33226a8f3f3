using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>Gives the text field on its object the palette's caret and selection colours.</summary>
public sealed class ThemedField : Component, IThemed
{
    public void ApplyPalette(Palette palette)
    {
        if (GetComponent<InputField>() is not { } field) return;
        field.CaretColor = palette.Text;
        field.SelectionColor = palette.FieldSelection;
    }
}
