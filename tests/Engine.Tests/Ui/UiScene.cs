using System.Numerics;
using BuildingActs.Engine;

namespace Engine.Tests.Ui;

/// <summary>The shipped fonts, loaded once from the repository.</summary>
public static class Fonts
{
    private static readonly Lazy<FontFace> RegularFace = new(() => Load("NotoSans-Regular.ttf"));
    private static readonly Lazy<FontFace> BoldFace = new(() => Load("NotoSans-Bold.ttf"));

    public static FontFace Regular => RegularFace.Value;
    public static FontFace Bold => BoldFace.Value;

    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "BuildingActs.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("BuildingActs.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    private static FontFace Load(string file) =>
        FontFace.Load(Path.Combine(RepoRoot, "src", "BuildingActs", "Resources", "Fonts", file));
}

/// <summary>Records which objects were clicked, in order.</summary>
public sealed class ClickRecorder : Component, IPointerClickHandler
{
    public List<string>? Into;
    public void OnPointerClick(PointerEvent e) => Into?.Add(SceneObject.Name);
}

/// <summary>
/// A headless scene with a full-screen canvas (canvas, hit-tester) and an event system. Objects are
/// placed in canvas units from the parent's top-left corner, y down, as a screen is drawn up.
/// </summary>
public sealed class UiScene
{
    public UiScene(float width = 1080, float height = 1920)
    {
        Host = new HeadlessHost(screenSize: new Vector2(width, height));
        Scene.DefaultFont = Fonts.Regular;
        Scene.DefaultBoldFont = Fonts.Bold;
        Scene.Load(() =>
        {
            Canvas = AddCanvas("Canvas", 0);
            Events = Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        });
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public SceneObject Canvas { get; private set; } = null!;
    public EventSystem Events { get; private set; } = null!;
    public DrawList DrawList => Scene.DrawList;

    public SceneObject AddCanvas(string name, int sortOrder)
    {
        var root = Scene.CreateObject(name);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        root.AddComponent<PointerHitTester>();
        return root;
    }

    /// <summary>Builds content as a scene file would (steps run once it is complete), then runs a frame.</summary>
    public void Build(Action build)
    {
        Scene.Load(build);
        Host.Frame();
    }

    /// <summary>An object at (x, y) from its parent's top-left corner, y down, of the given size.</summary>
    public SceneObject Box(string name, SceneObject parent, float x, float y, float width, float height)
    {
        var o = Scene.CreateObject(name, parent);
        var t = o.Transform;
        t.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        t.Pivot = new Vector2(0, 1);
        t.SizeDelta = new Vector2(width, height);
        t.AnchoredPosition = new Vector2(x, -y);
        return o;
    }

    /// <summary>An object filling its parent, inset by margins.</summary>
    public SceneObject Fill(string name, SceneObject parent, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.Stretch(left, bottom, right, top);
        return o;
    }

    public static Image Paint(SceneObject o, Color color)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static TextLabel Label(SceneObject o, string text, float size = 40)
    {
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.Black;
        return label;
    }

    /// <summary>The centre of an object on the screen (pixels, y up).</summary>
    public static Vector2 Centre(SceneObject o) => o.Transform.WorldRect.Center;

    public void Tap(SceneObject o) => Host.Tap(Centre(o));

    /// <summary>One frame with a key down, and Control or Shift held as asked.</summary>
    public void Key(Key key, bool control = false, bool shift = false)
    {
        Host.Input.Enqueue(s => { s.SetKeyDown(key); s.Control = control; s.Shift = shift; });
        Host.Frame();
    }

    /// <summary>Filled rectangles drawn this frame in a colour.</summary>
    public List<Rect> RectsOf(Color color)
    {
        var found = new List<Rect>();
        foreach (var c in DrawList.Commands)
            if (c.Kind == DrawKind.Rect && c.Color == color) found.Add(c.Rect);
        return found;
    }

    /// <summary>The characters drawn this frame, in drawing order (spaces are not drawn).</summary>
    public string DrawnText()
    {
        var chars = new System.Text.StringBuilder();
        foreach (var g in DrawList.Glyphs) chars.Append(char.ConvertFromUtf32(g.Codepoint));
        return chars.ToString();
    }
}
