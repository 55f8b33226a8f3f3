using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>Something of the scene that takes its colours from the palette and takes them again when it changes.</summary>
public interface IThemed
{
    void ApplyPalette(Palette palette);
}

/// <summary>
/// Binds the graphic on its object to a palette role: the graphic's colour is the role's in the
/// current palette, and a button drawing it takes the palette's hover and pressed tints.
/// </summary>
public sealed class ThemedGraphic : Component, IThemed
{
    [SceneField] private Tone _tone;
    [SceneField] private bool _tintsButton;
    [SceneField(Optional = true)] private Palette? _palette;

    /// <summary>Setting it recolours the graphic at once, in the palette it last took.</summary>
    public Tone Tone
    {
        get => _tone;
        set { _tone = value; if (_palette != null) ApplyPalette(_palette); }
    }

    /// <summary>Whether a control drawing the graphic takes the palette's hover and pressed tints.</summary>
    public bool TintsButton { get => _tintsButton; set => _tintsButton = value; }

    public static ThemedGraphic Bind(Graphic graphic, Tone tone, Palette palette, bool tintsButton = false)
    {
        var themed = graphic.GetComponent<ThemedGraphic>() ?? graphic.SceneObject.AddComponent<ThemedGraphic>();
        themed._tone = tone;
        themed._tintsButton = tintsButton;
        themed.ApplyPalette(palette);
        return themed;
    }

    public void ApplyPalette(Palette palette)
    {
        _palette = palette;
        var graphic = GetComponent<Graphic>();
        if (graphic == null) return;
        graphic.Color = _tone.In(palette);
        foreach (var component in SceneObject.Components)
        {
            if (component is not Selectable s || s.TargetGraphic != graphic) continue;
            if (_tintsButton) s.SetTints(Color.White, palette.HoverTint, palette.PressedTint);
            // Setting the target again makes the control take its untinted colour afresh.
            s.TargetGraphic = graphic;
        }
    }
}

public static class ThemedGraphics
{
    /// <summary>Moves a graphic bound to a role to another role (a chosen tab, a toggle's label).</summary>
    public static void SetTone(this Graphic graphic, Tone tone)
    {
        if (graphic.GetComponent<ThemedGraphic>() is { } themed) themed.Tone = tone;
    }
}
