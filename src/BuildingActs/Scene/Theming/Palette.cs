using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>
/// The colours of the whole interface, one per <see cref="PaletteRole"/>, with the tints buttons take
/// when hovered and pressed and the see-through paints the reader lays over pages. <see cref="Light"/>
/// and <see cref="Dark"/> are the two the reader has; a shared asset, so templates' copies share it.
/// </summary>
public sealed record Palette : IAsset
{
    public required string Name { get; init; }
    public required Color Background { get; init; }
    public required Color Surface { get; init; }
    public required Color Bar { get; init; }
    public required Color OnBar { get; init; }
    public required Color Primary { get; init; }
    public required Color PrimaryLight { get; init; }
    public required Color Accent { get; init; }
    public required Color Text { get; init; }
    public required Color TextMuted { get; init; }
    public required Color Divider { get; init; }
    public required Color Guide { get; init; }
    public required Color Focus { get; init; }
    public required Color Backdrop { get; init; }
    public required Color PageBackground { get; init; }
    public required Color PageShadow { get; init; }
    public required Color Panel { get; init; }
    public required Color Error { get; init; }
    /// <summary>Behind the selected part of a field's text.</summary>
    public required Color FieldSelection { get; init; }
    /// <summary>Multiplied into a button's colour while the pointer is over it, and while it is pressed.</summary>
    public required Color HoverTint { get; init; }
    public required Color PressedTint { get; init; }
    /// <summary>Painted over search hits on a page: see-through.</summary>
    public required Color Highlight { get; init; }
    /// <summary>Painted over the hit the reader stepped to, on top of <see cref="Highlight"/>.</summary>
    public required Color CurrentHighlight { get; init; }
    /// <summary>Painted over selected text on a page: a clear blue, see-through, unlike the hits.</summary>
    public required Color Selection { get; init; }

    public Color this[PaletteRole role] => role switch
    {
        PaletteRole.Background => Background,
        PaletteRole.Surface => Surface,
        PaletteRole.Bar => Bar,
        PaletteRole.OnBar => OnBar,
        PaletteRole.Primary => Primary,
        PaletteRole.PrimaryLight => PrimaryLight,
        PaletteRole.Accent => Accent,
        PaletteRole.Text => Text,
        PaletteRole.TextMuted => TextMuted,
        PaletteRole.Divider => Divider,
        PaletteRole.Guide => Guide,
        PaletteRole.Focus => Focus,
        PaletteRole.Backdrop => Backdrop,
        PaletteRole.PageBackground => PageBackground,
        PaletteRole.PageShadow => PageShadow,
        PaletteRole.Panel => Panel,
        PaletteRole.Error => Error,
        _ => throw new ArgumentOutOfRangeException(nameof(role), role, null),
    };

    public static Palette Light { get; } = new()
    {
        Name = "light",
        Background = Color.FromHex(0xF2F4F7),
        Surface = Color.White,
        Bar = Color.FromHex(0x1F3A5F),
        OnBar = Color.White,
        Primary = Color.FromHex(0x1F3A5F),
        PrimaryLight = Color.FromHex(0xE3EAF3),
        Accent = Color.FromHex(0xE8A317),
        Text = Color.FromHex(0x1C2430),
        TextMuted = Color.FromHex(0x5E6B7A),
        Divider = Color.FromHex(0xDCE1E8),
        Guide = Color.FromHex(0xB3BCC9),
        // Warm, to read on the primary bars and on white.
        Focus = Color.FromHex(0xF08A00),
        Backdrop = Color.FromHex(0x0B1420),
        PageBackground = Color.FromHex(0xE6E9EE),
        PageShadow = new(0.05f, 0.09f, 0.15f, 0.16f),
        Panel = Color.FromHex(0xF7F8FA),
        Error = new(0.76f, 0, 0),
        FieldSelection = new(0.65f, 0.8f, 1f, 0.75f),
        HoverTint = Color.FromHex(0xE3EAF3),
        PressedTint = new(0.85f, 0.87f, 0.9f),
        Highlight = Color.FromHex(0x1F3A5F, 0.3f),
        CurrentHighlight = Color.FromHex(0xE8A317, 0.55f),
        Selection = Color.FromHex(0x2F6FD0, 0.3f),
    };

    public static Palette Dark { get; } = new()
    {
        Name = "dark",
        Background = Color.FromHex(0x12171E),
        Surface = Color.FromHex(0x1D242E),
        Bar = Color.FromHex(0x182B45),
        OnBar = Color.FromHex(0xF2F5F9),
        Primary = Color.FromHex(0x9CC3F2),
        PrimaryLight = Color.FromHex(0x2A3A50),
        Accent = Color.FromHex(0xF0B43C),
        Text = Color.FromHex(0xE4E8EE),
        TextMuted = Color.FromHex(0xA4AFBD),
        Divider = Color.FromHex(0x313B48),
        Guide = Color.FromHex(0x56616F),
        Focus = Color.FromHex(0xFF9F1C),
        Backdrop = Color.FromHex(0x000000),
        PageBackground = Color.FromHex(0x0E1217),
        PageShadow = new(0, 0, 0, 0.5f),
        Panel = Color.FromHex(0x181E26),
        Error = Color.FromHex(0xFF7A7A),
        FieldSelection = Color.FromHex(0x3A68B0, 0.8f),
        // Dark surfaces lighten under the pointer: the multiplied colour is clamped when drawn, so
        // a tint above one brightens.
        HoverTint = new(1.35f, 1.35f, 1.4f),
        PressedTint = new(1.7f, 1.7f, 1.8f),
        Highlight = Color.FromHex(0x6FA8F0, 0.38f),
        CurrentHighlight = Color.FromHex(0xF0B43C, 0.55f),
        Selection = Color.FromHex(0x4C8DF0, 0.42f),
    };
}
