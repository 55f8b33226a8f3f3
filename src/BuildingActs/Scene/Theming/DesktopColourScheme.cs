using System.Diagnostics;

namespace BuildingActs.Scenes;

/// <summary>
/// Whether the desktop prefers dark: the freedesktop settings portal, then GNOME's colour-scheme
/// setting, then a GTK theme asked for dark. Each asks a small command with a short time-out, on a
/// worker; a desktop that says nothing (or lacks the commands) gives false, light.
/// </summary>
public static class DesktopColourScheme
{
    private static readonly TimeSpan AskFor = TimeSpan.FromSeconds(2);

    public static Task<bool> PrefersDarkAsync() => Task.Run(PrefersDark);

    private static bool PrefersDark()
    {
        if (FromGtkTheme(Environment.GetEnvironmentVariable("GTK_THEME")) is { } gtk) return gtk;
        if (FromPortal(Ask("gdbus", "call", "--session", "--dest", "org.freedesktop.portal.Desktop",
                "--object-path", "/org/freedesktop/portal/desktop", "--method", "org.freedesktop.portal.Settings.Read",
                "org.freedesktop.appearance", "color-scheme")) is { } portal) return portal;
        if (FromGnome(Ask("gsettings", "get", "org.gnome.desktop.interface", "color-scheme")) is { } gnome) return gnome;
        return FromGtkTheme(Ask("gsettings", "get", "org.gnome.desktop.interface", "gtk-theme")) ?? false;
    }

    /// <summary>The portal's answer, "(&lt;&lt;uint32 1&gt;&gt;,)": 1 prefers dark, 2 light, 0 no preference (null).</summary>
    public static bool? FromPortal(string? answer)
    {
        if (string.IsNullOrEmpty(answer)) return null;
        int at = answer.IndexOf("uint32", StringComparison.Ordinal);
        if (at < 0) return null;
        var digits = answer.AsSpan(at + 6).TrimStart();
        return digits.Length > 0 ? digits[0] switch { '1' => true, '2' => false, _ => null } : null;
    }

    /// <summary>GNOME's "'prefer-dark'", "'prefer-light'" or "'default'" (no preference, null).</summary>
    public static bool? FromGnome(string? answer) => answer?.Trim().Trim('\'') switch
    {
        "prefer-dark" => true,
        "prefer-light" => false,
        _ => null,
    };

    /// <summary>A GTK theme's name: "Adwaita:dark" or one ending in "-dark" asks for dark; another name, light.</summary>
    public static bool? FromGtkTheme(string? name)
    {
        var n = name?.Trim().Trim('\'');
        if (string.IsNullOrEmpty(n)) return null;
        return n.EndsWith(":dark", StringComparison.OrdinalIgnoreCase) || n.EndsWith("-dark", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The command's output; null when it is missing, fails or outlasts the time-out (then it is killed).</summary>
    private static string? Ask(string command, params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo(command) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in arguments) start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(AskFor))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            return process.ExitCode == 0 && output.Wait(AskFor) ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
