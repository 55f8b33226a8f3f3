using BuildingActs.Engine;
using BuildingActs.Engine.Raylib;

namespace BuildingActs;

/// <summary>
/// What the program tells the engine and the window about itself: its title, the name of its data
/// folder and the environment variables it reads (the README's "Settings and environment").
/// </summary>
public static class AppEnvironment
{
    public const string Title = "Akty budowlane";

    /// <summary>The window's class (WM_CLASS), as the installed desktop entry's StartupWMClass names it.</summary>
    public const string WindowClass = "BuildingActs";

    /// <summary>The icon's sizes shipped in the Icons folder beside the program (tools/IconGenerator makes them).</summary>
    public static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256];

    /// <summary>A library folder to use instead of the shipped Resources.</summary>
    public const string ResourcesVariable = "BUILDINGACTS_RESOURCES";

    /// <summary>The persistent data folder, instead of the per-user one.</summary>
    public const string DataVariable = "BUILDINGACTS_DATA";

    /// <summary>For checks: exit after this many frames.</summary>
    public const string FramesVariable = "BUILDINGACTS_FRAMES";

    /// <summary>For checks: save the last frame to this PNG file before exiting.</summary>
    public const string ScreenshotVariable = "BUILDINGACTS_SCREENSHOT";

    /// <summary>For checks: write each frame's duration to this file.</summary>
    public const string FrameTimesVariable = "BUILDINGACTS_FRAME_TIMES";

    /// <summary>For checks: rewrite a breakdown of the process's memory to this file every two seconds.</summary>
    public const string MemoryReportVariable = "BUILDINGACTS_MEMORY_REPORT";

    /// <summary>For checks: the name the frame times file gives the first frame the main screen is drawn on and takes input.</summary>
    public const string UsableFrameMark = "usable";

    private const string DataFolderName = "BuildingActs";
    private const string DiagnosticsFile = "diagnostics.log";
    private const string WindowFile = "window.json";

    // Read on first use, after tests have pointed the variable elsewhere; locating never throws, so
    // neither can this nor the initialisers that read it.
    private static readonly Lazy<string> Data = new(() => DataFolder.Locate(DataFolderName, DataVariable));

    /// <summary>
    /// The persistent data folder, fixed for the life of the process. It may not exist yet: whoever
    /// writes there makes it, and meets the failure when it cannot be made.
    /// </summary>
    public static string DataFolderPath => Data.Value;

    /// <summary>The library folder: the one <see cref="ResourcesVariable"/> names, or the shipped one.</summary>
    public static string ResourcesRoot => Resources.DefaultRoot(ResourcesVariable);

    /// <summary>The reader's window at a fixed size, as check runs and window tests open it.</summary>
    public static WindowOptions Window => new()
    {
        Title = Title,
        ClassName = WindowClass,
        InstanceName = "buildingacts",
        IconFiles = IconSizes.Select(size => Path.Combine(AppContext.BaseDirectory, "Icons", $"buildingacts-{size}.png")).ToArray(),
        VirtualDisplayCommand = "xvfb-run -a dotnet run --project src/BuildingActs",
        FramesVariable = FramesVariable,
        ScreenshotVariable = ScreenshotVariable,
        FrameTimesVariable = FrameTimesVariable,
        MemoryReportVariable = MemoryReportVariable,
        // The scene touches nothing of the window while it is built, so it is built while the window opens.
        MakeSceneWhileOpening = true,
    };

    /// <summary>
    /// The program's window as a user runs it: it opens where it was left, or at a comfortable size for
    /// the screen; its minimum size keeps every screen usable.
    /// </summary>
    public static WindowOptions RememberedWindow => Window with
    {
        PlacementFile = Path.Combine(DataFolderPath, WindowFile),
        MinWidth = 800,
        MinHeight = 560,
    };

    /// <summary>Lets the shared diagnostic log write to its file in the data folder as well (when the folder can be had).</summary>
    public static void LogToDataFolder()
    {
        try { DiagnosticLog.Shared.WriteToFileIn(DataFolder.Create(DataFolderPath), DiagnosticsFile); }
        catch (Exception e)
        {
            DiagnosticLog.Shared.Write($"No diagnostic log file: the data folder cannot be had ({e.Message}).");
        }
    }
}
