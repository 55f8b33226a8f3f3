using BuildingActs.Engine;
using BuildingActs.Scenes;

namespace BuildingActs.Tests.Theming;

/// <summary>Body text reads on what it is drawn on, in both palettes: a contrast of at least 4.5 : 1 (WCAG).</summary>
public class PaletteContrastTests
{
    public static TheoryData<string, PaletteRole, PaletteRole> Pairs()
    {
        var data = new TheoryData<string, PaletteRole, PaletteRole>();
        (PaletteRole text, PaletteRole on)[] pairs =
        [
            (PaletteRole.Text, PaletteRole.Background),
            (PaletteRole.Text, PaletteRole.Surface),
            (PaletteRole.Text, PaletteRole.Panel),
            (PaletteRole.Text, PaletteRole.PrimaryLight),
            (PaletteRole.TextMuted, PaletteRole.Background),
            (PaletteRole.TextMuted, PaletteRole.Surface),
            (PaletteRole.TextMuted, PaletteRole.Panel),
            (PaletteRole.Primary, PaletteRole.Surface),
            (PaletteRole.Primary, PaletteRole.Background),
            (PaletteRole.Primary, PaletteRole.PrimaryLight),
            (PaletteRole.Primary, PaletteRole.Panel),
            (PaletteRole.OnBar, PaletteRole.Bar),
            (PaletteRole.Accent, PaletteRole.Bar),
            (PaletteRole.Error, PaletteRole.Panel),
        ];
        foreach (var name in new[] { "light", "dark" })
            foreach (var (text, on) in pairs) data.Add(name, text, on);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Text_roles_stand_out_from_their_grounds(string palette, PaletteRole text, PaletteRole ground)
    {
        var p = palette == "dark" ? Palette.Dark : Palette.Light;
        double ratio = Contrast(p[text], p[ground]);
        Assert.True(ratio >= 4.5, $"{palette}: {text} on {ground} is {ratio:0.00} : 1");
    }

    [Theory]
    [InlineData(0x000000, 0xFFFFFF, 21.0)]
    [InlineData(0x777777, 0xFFFFFF, 4.48)]
    [InlineData(0xFFFFFF, 0xFFFFFF, 1.0)]
    public void Contrast_is_measured_as_the_guidelines_define_it(uint a, uint b, double expected) =>
        Assert.Equal(expected, Contrast(Color.FromHex(a), Color.FromHex(b)), 2);

    [Fact]
    public void Every_role_has_a_colour_in_both_palettes()
    {
        foreach (var role in Enum.GetValues<PaletteRole>())
        {
            _ = Palette.Light[role];
            _ = Palette.Dark[role];
        }
    }

    /// <summary>The ratio of the lighter colour's relative luminance to the darker's, each plus 0.05.</summary>
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float channel) =>
        channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
