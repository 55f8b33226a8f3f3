namespace BuildingActs.Engine.Raylib.Tests;

/// <summary>A display and window that fail as told, writing down each step the host takes.</summary>
internal sealed class FakePlatform(DisplayProblem? displayProblem = null, Func<bool>? createWindow = null) : IWindowPlatform
{
    public List<string> Steps { get; } = new();

    public IDisposable? ConnectX11(string display, out DisplayProblem? problem)
    {
        Steps.Add("connect " + display);
        problem = displayProblem;
        return problem == null ? new Hold(Steps) : null;
    }

    public bool CreateWindow(WindowOptions options)
    {
        Steps.Add("create window");
        return (createWindow ?? (() => false))();
    }

    private sealed class Hold(List<string> steps) : IDisposable
    {
        public void Dispose() => steps.Add("release");
    }
}
