namespace BuildingActs.Engine.Raylib;

/// <summary>
/// How the window opens, and the names it goes by: the application hands in its title and the
/// environment variables of its check runs. The sizes default to a portrait window.
/// </summary>
public sealed record WindowOptions
{
    public required string Title { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public int MinWidth { get; init; } = 360;
    public int MinHeight { get; init; } = 640;
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// A file in which the window keeps its size and position between runs (<see cref="WindowPlacement"/>);
    /// null: the window opens at <see cref="Width"/> x <see cref="Height"/> and keeps nothing. Check runs keep nothing.
    /// </summary>
    public string? PlacementFile { get; init; }

    /// <summary>
    /// The window's class on X11 (WM_CLASS), which desktop entries name as their StartupWMClass so launchers
    /// group the window with its program; null leaves the window library's default (the title).
    /// </summary>
    public string? ClassName { get; init; }

    /// <summary>The instance part of WM_CLASS; null: the class name in lower case.</summary>
    public string? InstanceName { get; init; }

    /// <summary>PNG files of the window's icon at several sizes; the desktop picks the one it needs. Missing files are skipped.</summary>
    public IReadOnlyList<string> IconFiles { get; init; } = [];

    /// <summary>Shown when there is no display: how to run the program under a virtual one; null shows no command.</summary>
    public string? VirtualDisplayCommand { get; init; }

    /// <summary>The variable that makes a check run: exit after that many frames. Null: no check runs.</summary>
    public string? FramesVariable { get; init; }

    /// <summary>The variable naming a PNG file that a check run saves its last frame to.</summary>
    public string? ScreenshotVariable { get; init; }

    /// <summary>
    /// The variable naming a file that each frame's duration is written to, for checks of how long
    /// frames take in a real run (<see cref="FrameTimesFile"/>). Null, or the variable unset: nothing is measured.
    /// </summary>
    public string? FrameTimesVariable { get; init; }

    /// <summary>The variable naming a file that a breakdown of the process's memory is rewritten to every
    /// two seconds (<see cref="MemoryReportFile"/>). Null, or the variable unset: nothing is written.</summary>
    public string? MemoryReportVariable { get; init; }

    /// <summary>
    /// Whether the scene is made on a worker thread while the window opens, which waits mostly on the
    /// display and the GL driver. The scene maker then touches nothing of the window (no raylib call):
    /// the input and services it is handed take the window once it is open. False: it is made after.
    /// </summary>
    public bool MakeSceneWhileOpening { get; init; }

    /// <summary>
    /// Where frame durations come from; null: the wall clock. A scripted run gives a fixed step, so
    /// its animations are where the script expects them in every frame, however busy the machine.
    /// </summary>
    public IFrameTimer? FrameTimer { get; init; }
}
