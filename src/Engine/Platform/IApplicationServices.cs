namespace BuildingActs.Engine;

/// <summary>What the application asks of the desktop; the window backend implements it.</summary>
public interface IApplicationServices
{
    /// <summary>Hands a web or mailto address to the desktop's opener.</summary>
    void OpenUrl(string url);

    /// <summary>Sends the application to the background (minimises the window); nothing is lost.</summary>
    void SendToBackground();

    /// <summary>False once the application is closing.</summary>
    bool IsRunning { get; }

    string ClipboardText { get; set; }

    /// <summary>The pointer's shape over the window; a desktop without shapes keeps the arrow.</summary>
    PointerCursor Cursor { get => PointerCursor.Arrow; set { } }

    /// <summary>The display's keyboard frame and density.</summary>
    IDeviceMetrics DeviceMetrics { get; }
}

/// <summary>Services of the headless host: they record what was asked.</summary>
public sealed class HeadlessApplicationServices : IApplicationServices
{
    public List<string> OpenedUrls { get; } = new();
    public int SentToBackground { get; private set; }
    public bool IsRunning { get; set; } = true;
    public string ClipboardText { get; set; } = "";
    public PointerCursor Cursor { get; set; }
    public HeadlessDeviceMetrics DeviceMetrics { get; } = new();
    IDeviceMetrics IApplicationServices.DeviceMetrics => DeviceMetrics;

    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void SendToBackground() => SentToBackground++;
}

/// <summary>Pointer shapes the engine asks of the desktop.</summary>
public enum PointerCursor
{
    Arrow,
    /// <summary>Over text that can be selected.</summary>
    IBeam,
    /// <summary>Over an edge that a drag moves left or right.</summary>
    ResizeHorizontal,
    /// <summary>Over a link that a click follows.</summary>
    Hand,
}
