using System.Runtime.InteropServices;

namespace BuildingActs.Engine.Raylib;

/// <summary>
/// The signals by which a session or a user asks a program to end (SIGTERM at logout or from kill,
/// SIGHUP when its terminal goes, SIGINT from Ctrl+C) close the window as its close button does: the
/// frame loop ends and the scene closes, so what the user set is kept. A second signal while the
/// first is being served ends the process at once, as the signal would have without this.
/// </summary>
internal sealed class CloseSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _asked;
    private Scene? _scene;

    private CloseSignals() { }

    public static CloseSignals Register()
    {
        var signals = new CloseSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            // Not every system has every signal (Windows has no SIGHUP); those it lacks are left as they are.
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.Asked)); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    /// <summary>Whether a signal has asked the program to end.</summary>
    public bool CloseAsked => Volatile.Read(ref _asked) != 0;

    /// <summary>The scene a signal wakes from its rest, so the loop sees the request at once.</summary>
    public void Wake(Scene scene)
    {
        Volatile.Write(ref _scene, scene);
        if (CloseAsked) scene.RequestFrame();
    }

    private void Asked(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _asked, 1) != 0) return;
        context.Cancel = true;
        Volatile.Read(ref _scene)?.RequestFrame();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
