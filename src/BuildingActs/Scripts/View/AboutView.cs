using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>The about screen: who publishes the library, and links to the publisher's web page and mail.</summary>
public sealed class AboutView : View
{
    [SceneField] public Button? link1;
    [SceneField] public Button? link2;
    /// <summary>The publisher's web page, a setting of the build.</summary>
    [SceneField] public string pageAddress = "";
    /// <summary>The publisher's contact mail address, a setting of the build.</summary>
    [SceneField] public string mailAddress = "";

    public override void Open(Component? caller, Action? onClose, object[] parameters)
    {
        base.Open(caller, onClose, parameters);
        Show(true);
    }

    /// <summary>Hands the web page to the desktop's browser.</summary>
    public void OpenPage() => OpenAddress(pageAddress, pageAddress, "web page");

    /// <summary>Hands a mail link to the contact address to the desktop's mail program.</summary>
    public void OpenMail() => OpenAddress(mailAddress, "mailto:" + mailAddress, "mail address");

    // The desktop's opener refuses whatever is not a web or mail address; an address left empty is not asked for at all.
    private void OpenAddress(string setting, string address, string what)
    {
        if (string.IsNullOrWhiteSpace(setting))
        {
            Scene.Log.Write($"The publisher's {what} is not set; nothing to open.");
            return;
        }
        Scene.Services.OpenUrl(address);
    }

    protected override void RegisterEvents()
    {
        link1?.Clicked.AddListener(OpenPage);
        link2?.Clicked.AddListener(OpenMail);
    }

    protected override void Initialize() { }

    protected override void UnregisterEvents()
    {
        link1?.Clicked.RemoveAllListeners();
        link2?.Clicked.RemoveAllListeners();
    }
}
