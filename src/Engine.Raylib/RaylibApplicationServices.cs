using System.ComponentModel;
using System.Diagnostics;

namespace BuildingActs.Engine.Raylib;

using static Raylib_cs.Raylib;

/// <summary>The desktop behind the window: opener, minimising, clipboard, display metrics.</summary>
public sealed class RaylibApplicationServices : IApplicationServices
{
    private readonly DiagnosticLog _log;
    private readonly Action<ProcessStartInfo> _start;

    public RaylibApplicationServices(DiagnosticLog? log = null) : this(log ?? DiagnosticLog.Shared, StartDetached) { }

    internal RaylibApplicationServices(DiagnosticLog log, Action<ProcessStartInfo> start)
    {
        _log = log;
        _start = start;
    }

    public bool IsRunning { get; internal set; } = true;

    public string ClipboardText
    {
        get => GetClipboardText_() ?? "";
        set => SetClipboardText(value ?? "");
    }

    public IDeviceMetrics DeviceMetrics { get; } = new RaylibDeviceMetrics();

    private PointerCursor _cursor;

    /// <summary>Set only when it changes: the desktop keeps the shape until told otherwise.</summary>
    public PointerCursor Cursor
    {
        get => _cursor;
        set
        {
            if (value == _cursor) return;
            _cursor = value;
            SetMouseCursor(value switch
            {
                PointerCursor.IBeam => Raylib_cs.MouseCursor.IBeam,
                PointerCursor.ResizeHorizontal => Raylib_cs.MouseCursor.ResizeEw,
                PointerCursor.Hand => Raylib_cs.MouseCursor.PointingHand,
                _ => Raylib_cs.MouseCursor.Default,
            });
        }
    }

    public void SendToBackground() => MinimizeWindow();

    public void OpenUrl(string url)
    {
        if (UrlOpener.StartInfo(url, UrlOpener.Current) is not { } info)
        {
            _log.Write($"Refused to open \"{Printable(url)}\": only http, https and mailto addresses are opened.");
            return;
        }
        try { _start(info); }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Write($"Could not open \"{Printable(url)}\": {e.Message}");
        }
    }

    private static void StartDetached(ProcessStartInfo info) => Process.Start(info)?.Dispose();

    private static string Printable(string text)
    {
        var clean = new string(text.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length > 200 ? clean[..200] + "…" : clean;
    }
}
