using BuildingActs.Engine;
using BuildingActs.Scenes;

namespace BuildingActs.Tests.Theming;

/// <summary>The theme as the settings file and the environment give it, and the desktop's answers read.</summary>
public sealed class ThemeSettingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("buildingacts-theme-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // file's theme (null: none) | variable (null: unset) | theme read | from the variable | logged
    [InlineData(null, null, null, false, false)]
    [InlineData("dark", null, ThemeChoice.Dark, false, false)]
    [InlineData(" System ", null, ThemeChoice.System, false, false)]
    [InlineData("dark", "LIGHT", ThemeChoice.Light, true, false)]
    [InlineData("dark", "  ", ThemeChoice.Dark, false, false)]
    [InlineData("sepia", null, null, false, true)]
    [InlineData("dark", "night", null, false, true)]
    public void The_variable_overrides_the_file_and_an_unknown_theme_is_logged_and_left_unset(
        string? file, string? variable, ThemeChoice? expected, bool fromVariable, bool logged)
    {
        string path = Path.Combine(_folder, AppSettings.FileName);
        File.WriteAllText(path, file == null ? "{}" : $$"""{ "theme": "{{file}}" }""");
        var log = DiagnosticLog.InMemory();

        var settings = AppSettings.Read(path, v => v == AppSettings.ThemeVariable ? variable : null, log);

        Assert.Equal((expected, fromVariable), (settings.Theme, settings.ThemeFromVariable));
        Assert.Equal(logged, log.Lines.Any(l => l.Contains("The theme", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("(<<uint32 1>>,)\n", true)]
    [InlineData("(<<uint32 2>>,)", false)]
    [InlineData("(<<uint32 0>>,)", null)]
    [InlineData("(<uint32 1>,)", true)]       // older portals wrap the value once
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_portal_answer_is_read(string? answer, bool? dark) => Assert.Equal(dark, DesktopColourScheme.FromPortal(answer));

    [Theory]
    [InlineData("'prefer-dark'\n", true)]
    [InlineData("'prefer-light'", false)]
    [InlineData("'default'", null)]
    [InlineData(null, null)]
    public void The_gnome_setting_is_read(string? answer, bool? dark) => Assert.Equal(dark, DesktopColourScheme.FromGnome(answer));

    [Theory]
    [InlineData("Adwaita:dark", true)]
    [InlineData("'Yaru-dark'\n", true)]
    [InlineData("Adwaita", false)]
    [InlineData("", null)]
    public void A_gtk_theme_name_is_read(string? name, bool? dark) => Assert.Equal(dark, DesktopColourScheme.FromGtkTheme(name));
}
