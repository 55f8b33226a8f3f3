namespace BuildingActs.Engine.Raylib;

/// <summary>How the window opens. The defaults are the reader's portrait window.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Akty budowlane";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public int MinWidth { get; init; } = 360;
    public int MinHeight { get; init; } = 640;
    public int TargetFps { get; init; } = 60;

    /// <summary>Shown when there is no display: how to run the program under a virtual one.</summary>
    public string VirtualDisplayCommand { get; init; } = "xvfb-run -a dotnet run --project src/BuildingActs";
}
