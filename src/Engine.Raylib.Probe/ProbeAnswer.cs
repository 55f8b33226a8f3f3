namespace BuildingActs.Engine.Raylib.Probe;

/// <summary>The probe's exit codes; the window host reads the same numbers.</summary>
public static class ProbeAnswer
{
    public const int Available = 0;
    public const int Unanswered = 1;
    public const int NoCoreContext = 33;
}
