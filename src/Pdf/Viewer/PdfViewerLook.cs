using BuildingActs.Engine;

namespace BuildingActs.Pdf;

/// <summary>
/// The viewer's colours, handed in by the application from its theme. <see cref="Plain"/> is a
/// neutral grey set for a viewer nobody has styled yet.
/// </summary>
public sealed record PdfViewerLook
{
    /// <summary>Behind the pages.</summary>
    public required Color Background { get; init; }
    /// <summary>The paper under a page while it renders.</summary>
    public required Color Page { get; init; }
    public required Color PageShadow { get; init; }
    /// <summary>The page badge, the outline's title and arrows.</summary>
    public required Color Accent { get; init; }
    /// <summary>Text on the accent colour.</summary>
    public required Color OnAccent { get; init; }
    /// <summary>Painted over search hits; meant to be see-through.</summary>
    public required Color Highlight { get; init; }
    /// <summary>Painted over the current hit, on top of <see cref="Highlight"/>: the one a reader steps to.</summary>
    public Color CurrentHighlight { get; init; } = new(1, 0.55f, 0, 0.5f);
    /// <summary>Multiplied into the paper under selected text, by its alpha: the band reads as behind
    /// the glyphs (screened instead on <see cref="DarkPages"/>).</summary>
    public Color Selection { get; init; } = new(0.22f, 0.45f, 0.88f, 0.32f);
    /// <summary>The pages show light text on dark paper (night): the selection lightens the paper
    /// (screen) where on light pages it darkens it (multiply), so the text keeps its contrast either way.</summary>
    public bool DarkPages { get; init; }
    /// <summary>The side and search panels.</summary>
    public required Color Panel { get; init; }
    public required Color Divider { get; init; }
    public required Color Text { get; init; }
    public required Color MutedText { get; init; }

    public static PdfViewerLook Plain { get; } = new()
    {
        Background = new Color(0.88f, 0.88f, 0.88f),
        Page = Color.White,
        PageShadow = new Color(0, 0, 0, 0.16f),
        Accent = new Color(0.25f, 0.25f, 0.25f),
        OnAccent = Color.White,
        Highlight = new Color(0, 0, 0, 0.25f),
        Panel = new Color(0.96f, 0.96f, 0.96f),
        Divider = new Color(0.8f, 0.8f, 0.8f),
        Text = new Color(0.1f, 0.1f, 0.1f),
        MutedText = new Color(0.4f, 0.4f, 0.4f),
    };
}
