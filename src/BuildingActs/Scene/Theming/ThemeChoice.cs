namespace BuildingActs.Scenes;

/// <summary>The interface's theme as the user chooses it: light, dark, or the desktop's preference.</summary>
public enum ThemeChoice { Light, Dark, System }

public static class ThemeChoices
{
    /// <summary>The name a setting or the data folder spells it with: "light", "dark", "system".</summary>
    public static string Key(this ThemeChoice choice) => choice switch
    {
        ThemeChoice.Dark => "dark",
        ThemeChoice.System => "system",
        _ => "light",
    };

    /// <summary>The choice a setting spells (any case, spaces around); null for anything else.</summary>
    public static ThemeChoice? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "light" => ThemeChoice.Light,
        "dark" => ThemeChoice.Dark,
        "system" => ThemeChoice.System,
        _ => null,
    };

    /// <summary>As the side menu names it.</summary>
    public static string Caption(this ThemeChoice choice) => choice switch
    {
        ThemeChoice.Dark => "Ciemny",
        ThemeChoice.System => "Systemowy",
        _ => "Jasny",
    };

    /// <summary>The next one a press of the menu's toggle goes to.</summary>
    public static ThemeChoice Next(this ThemeChoice choice) => choice switch
    {
        ThemeChoice.Light => ThemeChoice.Dark,
        ThemeChoice.Dark => ThemeChoice.System,
        _ => ThemeChoice.Light,
    };
}
