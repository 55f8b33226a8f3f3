using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// A speciality (a category of the catalogue) with its picture and name; a tap expands or collapses
/// it in place. A marker at the row's end shows which of the two a tap will do.
/// </summary>
public sealed class SpecialityButton : PoolElement
{
    private const string PictureExtension = ".jpg";

    [SceneField] public Image? image;
    [SceneField] public SceneObject? imageObject;
    [SceneField] public TextLabel? nameText;
    [SceneField] public Button? button;
    [SceneField] private Image? _marker;
    [SceneField] private Sprite? _collapsedSprite;
    [SceneField] private Sprite? _expandedSprite;
    // Where the name starts: beside the picture, or at the row's edge when there is none.
    [SceneField] private float _nameInsetWithPicture;
    [SceneField] private float _nameInset;
    public bool Opened;
    public string id = "";
    public Action<string, bool, int>? action;

    public void Set(string avatarStr, string name, string id, Action<string, bool, int> openAction)
    {
        if (avatarStr.Length == 0)
        {
            ShowPicture(null);
            nameText!.Alignment = TextAnchor.MiddleCenter;
        }
        else
        {
            // avatarStr is "zdjecia/" and the file name; without ".jpg" it is the picture's resource path.
            // A picture that is missing or cannot be read leaves the name alone in the row.
            var texture = Scene.Resources.LoadImage(avatarStr.Replace(PictureExtension, ""));
            ShowPicture(texture);
            nameText!.Alignment = TextAnchor.MiddleLeft;
        }
        nameText.Text = name;
        this.id = id;
        action = openAction;
        SetOpened(false);
    }

    /// <summary>Whether a tap has anything to show; a speciality with nothing under it has no marker.</summary>
    public void SetExpandable(bool expandable) => _marker!.SceneObject.SetActive(expandable);

    public void SetOpened(bool opened)
    {
        Opened = opened;
        _marker!.Sprite = opened ? _expandedSprite : _collapsedSprite;
    }

    public void OpenCategory()
    {
        action?.Invoke(id, Opened, SceneObject.SiblingIndex);
        SetOpened(!Opened);
    }

    private void ShowPicture(Texture? texture)
    {
        image!.Sprite = texture == null ? null : new TextureSprite(texture);
        imageObject!.SetActive(texture != null);
        var name = nameText!.Transform;
        name.OffsetMin = name.OffsetMin with { X = texture == null ? _nameInset : _nameInsetWithPicture };
    }

    protected override void OnSetUp() => button?.Clicked.AddListener(OpenCategory);
}
