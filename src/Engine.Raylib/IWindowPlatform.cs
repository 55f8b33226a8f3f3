namespace BuildingActs.Engine.Raylib;

/// <summary>
/// The native steps of a start that can fail: reaching the display and creating the window.
/// Behind one seam so tests can make each of them fail.
/// </summary>
internal interface IWindowPlatform
{
    /// <summary>Connects to an X display, held until disposed; null with the problem when no window can open on it.</summary>
    IDisposable? ConnectX11(string display, out DisplayProblem? problem);

    /// <summary>Creates the window and its OpenGL context; false when that failed (raylib has cleaned up after itself).</summary>
    bool CreateWindow(WindowOptions options);
}
