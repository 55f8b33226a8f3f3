using System.Diagnostics;
using BuildingActs.Engine.Raylib.Tests;

namespace BuildingActs.Window.Tests;

/// <summary>
/// tools/install.sh for a user whose home and data folder are a temporary folder: it puts the program,
/// its launcher, desktop entry and icons where the XDG folders say, the installed launcher starts the
/// program on the tests' display, and --uninstall leaves the folder as it was before, with the data
/// the program wrote meanwhile (and what the user had) untouched. One publish per run: a build takes a while.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class InstallScriptTests(VirtualDisplay display)
{
    private static readonly TimeSpan PublishTimeOut = TimeSpan.FromMinutes(15);
    private static readonly TimeSpan RunTimeOut = TimeSpan.FromMinutes(2);
    private static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256];

    [SkippableFact]
    public void Install_puts_the_program_where_the_desktop_finds_it_and_uninstall_takes_back_only_that()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "tools/install.sh installs on Linux only");
        Skip.If(Which("bash") == null, "no bash to run tools/install.sh");
        var root = Directory.CreateTempSubdirectory("buildingacts-install-").FullName;
        try
        {
            string home = Path.Combine(root, "user home"), dataHome = Path.Combine(home, "xdg data");
            // What the user had before: a program of their own in ~/.local/bin, and the reader's data from an earlier run.
            Directory.CreateDirectory(Path.Combine(home, ".local", "bin"));
            File.WriteAllText(Path.Combine(home, ".local", "bin", "other-tool"), "#!/bin/sh\n");
            string userData = Path.Combine(dataHome, "BuildingActs");
            Directory.CreateDirectory(userData);
            File.WriteAllText(Path.Combine(userData, "favourites.json"), "[\"12\"]");
            var before = Snapshot(home);

            var (code, output) = Install(root, home, dataHome);
            // A self-contained build needs the runtime packs: without NuGet (offline, no cache) publish cannot run.
            Skip.If(code != 0 && output.Contains("NU1", StringComparison.Ordinal), $"dotnet publish could not restore its packages: {Tail(output)}");
            Assert.True(code == 0, $"install.sh ended with {code}: {Tail(output)}");

            string app = Path.Combine(userData, "app");
            foreach (var file in new[] { "BuildingActs", "libpdfium.so", "libraylib.so", "Resources/dokumenty.xml", "Icons/buildingacts-256.png" })
                Assert.True(File.Exists(Path.Combine(app, file)), $"{file} is not in the installed program");
            string launcher = Path.Combine(home, ".local", "bin", "buildingacts");
            Assert.True(File.Exists(launcher), "no launcher in ~/.local/bin");
            foreach (int size in IconSizes)
                Assert.True(File.Exists(Path.Combine(dataHome, "icons", "hicolor", $"{size}x{size}", "apps", "buildingacts.png")), $"no {size} px icon");
            string entry = Path.Combine(dataHome, "applications", "buildingacts.desktop");
            var lines = File.ReadAllLines(entry);
            Assert.Contains("Name=Akty budowlane", lines);
            Assert.Contains("Categories=Office;Viewer;", lines);
            Assert.Contains("Icon=buildingacts", lines);
            Assert.Contains($"StartupWMClass={AppEnvironment.WindowClass}", lines);
            // The home has a space in its name: the Exec line quotes the launcher's path.
            Assert.Contains($"Exec=\"{launcher}\"", lines);
            if (Which("desktop-file-validate") is { } validate)
            {
                var (valid, said) = Run(new ProcessStartInfo(validate, [entry]), RunTimeOut);
                Assert.True(valid == 0 && said.Trim().Length == 0, $"desktop-file-validate: {said}");
            }

            if (display.SkipReason == null)
            {
                // The installed program, started by its launcher, runs its frames and reads the library installed beside it.
                var start = new ProcessStartInfo(launcher);
                UserEnvironment(start, root, home, dataHome);
                start.Environment[AppEnvironment.FramesVariable] = "30";
                start.Environment.Remove(AppEnvironment.DataVariable);
                start.Environment.Remove(AppEnvironment.ResourcesVariable);
                start.Environment.Remove(AppEnvironment.ScreenshotVariable);
                var (ran, said) = Run(start, RunTimeOut);
                Assert.True(ran == 0, $"the installed program ended with {ran}: {Tail(said)}");
                Assert.Contains(Path.Combine(app, "Resources"), File.ReadAllText(Path.Combine(userData, "diagnostics.log")));
            }

            // What the program keeps in its data folder is the user's: uninstalling leaves it as it is.
            var written = Snapshot(home).Where(p => p.Key.StartsWith(Relative(home, userData) + "/", StringComparison.Ordinal)
                                                   && !p.Key.StartsWith(Relative(home, app), StringComparison.Ordinal)
                                                   && !p.Key.EndsWith(".install-manifest", StringComparison.Ordinal))
                .ToDictionary();
            var (removed, removeSaid) = Run(Script(root, home, dataHome, "--uninstall"), RunTimeOut);
            Assert.True(removed == 0, $"install.sh --uninstall ended with {removed}: {removeSaid}");
            var after = Snapshot(home);
            var expected = new Dictionary<string, string>(before);
            foreach (var (path, content) in written) expected[path] = content;
            Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal), after.OrderBy(p => p.Key, StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static (int Code, string Output) Install(string root, string home, string dataHome) =>
        Run(Script(root, home, dataHome), PublishTimeOut);

    private static ProcessStartInfo Script(string root, string home, string dataHome, params string[] arguments)
    {
        var info = new ProcessStartInfo("bash", [Path.Combine(RepositoryRoot(), "tools", "install.sh"), .. arguments]);
        UserEnvironment(info, root, home, dataHome);
        return info;
    }

    /// <summary>
    /// The temporary user's environment. The .NET SDK's own state (its first-run marks, NuGet's settings and
    /// caches) goes beside the home, not in it, and the packages come from the real cache, so nothing is fetched again.
    /// </summary>
    private static void UserEnvironment(ProcessStartInfo info, string root, string home, string dataHome)
    {
        string realHome = Environment.GetEnvironmentVariable("HOME") ?? "/root";
        info.Environment["HOME"] = home;
        info.Environment["XDG_DATA_HOME"] = dataHome;
        info.Environment["DOTNET_CLI_HOME"] = Path.Combine(root, "sdk-home");
        info.Environment["NUGET_HTTP_CACHE_PATH"] = Path.Combine(root, "sdk-home", "http-cache");
        info.Environment["NUGET_PACKAGES"] = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } packages
            ? packages : Path.Combine(realHome, ".nuget", "packages");
        info.Environment["DOTNET_NOLOGO"] = "1";
        info.Environment["DOTNET_SKIP_FIRST_TIME_EXPERIENCE"] = "1";
        // The same SDK as the one running these tests, first on the PATH.
        if (Path.GetDirectoryName(Environment.ProcessPath) is { } hostDir && File.Exists(Path.Combine(hostDir, "dotnet")))
            info.Environment["PATH"] = hostDir + ":" + Environment.GetEnvironmentVariable("PATH");
    }

    /// <summary>Every file and folder under a root, by path relative to it: a file's content hash, or "dir".</summary>
    private static Dictionary<string, string> Snapshot(string root)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories))
        {
            string relative = Relative(root, path);
            // NuGet marks its own migrations in the data folder on any restore; that is the SDK's, not the install's.
            if (relative.StartsWith("xdg data/NuGet", StringComparison.Ordinal)) continue;
            found[relative] = Directory.Exists(path) ? "dir"
                : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(path)));
        }
        return found;
    }

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    private static (int Code, string Output) Run(ProcessStartInfo info, TimeSpan timeOut)
    {
        info.UseShellExecute = false;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeOut))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{info.FileName} did not end within {timeOut.TotalMinutes:0} min");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result + error.Result);
    }

    private static string? Which(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    private static string Tail(string text) => text.Length <= 2000 ? text : text[^2000..];

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BuildingActs.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (BuildingActs.slnx) is not above the test output.");
    }
}
