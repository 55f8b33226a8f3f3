using System.Diagnostics;

namespace BuildingActs.Tests.Screens;

/// <summary>The data folder broken for a while, as a user's machine may have it; disposing mends it.</summary>
internal sealed class BrokenDataFolder : IDisposable
{
    private const UnixFileMode ReadAndList =
        UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute |
        UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private readonly Action _mend;

    private BrokenDataFolder(Action mend) => _mend = mend;

    public void Dispose() => _mend();

    /// <summary>
    /// The folder made read-only: by its mode, or where this process writes regardless (root), by the
    /// immutable attribute. Null when neither stops this process writing there, and on Windows.
    /// </summary>
    public static BrokenDataFolder? ReadOnly(string folder)
    {
        if (OperatingSystem.IsWindows()) return null;
        var mode = File.GetUnixFileMode(folder);
        File.SetUnixFileMode(folder, ReadAndList);
        if (!CanWrite(folder)) return new(() => SetMode(folder, mode));
        if (Chattr("+i", folder) && !CanWrite(folder))
            return new(() => { Chattr("-i", folder); SetMode(folder, mode); });
        Chattr("-i", folder);
        SetMode(folder, mode);
        return null;
    }

    private static void SetMode(string folder, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, mode);
    }

    /// <summary>The favourites file made read-only (0444), an empty list where there was none; mending checks its mode was kept.</summary>
    public static BrokenDataFolder? ReadOnlyFile(string file)
    {
        if (OperatingSystem.IsWindows()) return null;
        if (!File.Exists(file)) File.WriteAllText(file, "{\n  \"list\": []\n}");
        var content = File.ReadAllBytes(file);
        const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(file, ReadOnly);
        return new(() =>
        {
            if (OperatingSystem.IsWindows()) return;
            var kept = (File.GetUnixFileMode(file), File.ReadAllBytes(file));
            File.SetUnixFileMode(file, ReadOnly | UnixFileMode.UserWrite);
            Assert.Equal(ReadOnly, kept.Item1);
            Assert.Equal(content, kept.Item2);
        });
    }

    /// <summary>A file in the folder's place; the folder waits beside it.</summary>
    public static BrokenDataFolder FileInItsPlace(string folder)
    {
        var aside = folder + ".aside";
        Directory.Move(folder, aside);
        File.WriteAllText(folder, "");
        return new(() => { File.Delete(folder); Directory.Move(aside, folder); });
    }

    private static bool CanWrite(string folder)
    {
        var probe = Path.Combine(folder, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return false;
        }
    }

    private static bool Chattr(string change, string folder)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("chattr", [change, folder])
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            process.StandardError.ReadToEnd();
            return process.WaitForExit(10_000) && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
