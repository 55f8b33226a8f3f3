using System.Numerics;
using BuildingActs.Engine;

namespace BuildingActs.Scenes;

/// <summary>Small helpers that make the usual scene objects, so each screen's builder reads as its layout.</summary>
public sealed class UiFactory(Scene scene, FontFace regular, FontFace bold, Palette palette)
{
    public Scene Scene { get; } = scene;
    /// <summary>The palette the scene is built in; graphics given a <see cref="Tone"/> follow later changes.</summary>
    public Palette Palette { get; } = palette;
    public FontFace Regular { get; } = regular;
    public FontFace Bold { get; } = bold;

    public SceneObject Node(string name, SceneObject? parent) => Scene.CreateObject(name, parent);

    /// <summary>An object filling its parent, less the margins.</summary>
    public SceneObject Fill(string name, SceneObject parent, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var o = Node(name, parent);
        o.Transform.Stretch(left, bottom, right, top);
        return o;
    }

    /// <summary>A band along the top of the parent, of a fixed height.</summary>
    public SceneObject TopBand(string name, SceneObject parent, float height, float offsetFromTop = 0)
    {
        var o = Node(name, parent);
        var t = o.Transform;
        t.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        t.Pivot = new Vector2(0.5f, 1);
        t.SizeDelta = new Vector2(0, height);
        t.AnchoredPosition = new Vector2(0, -offsetFromTop);
        return o;
    }

    public SceneObject BottomBand(string name, SceneObject parent, float height)
    {
        var o = Node(name, parent);
        var t = o.Transform;
        t.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        t.Pivot = new Vector2(0.5f, 0);
        t.SizeDelta = new Vector2(0, height);
        return o;
    }

    /// <summary>A box of fixed size anchored at a point of the parent (0..1 fractions).</summary>
    public SceneObject Box(string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var o = Node(name, parent);
        var t = o.Transform;
        t.SetAnchors(anchor, anchor);
        t.Pivot = pivot ?? anchor;
        t.SizeDelta = size;
        t.AnchoredPosition = position;
        return o;
    }

    public Image Panel(SceneObject o, Color color, float radius = 0, bool receivesHits = true)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.ReceivesHits = receivesHits;
        return image;
    }

    /// <summary>A panel bound to a palette role.</summary>
    public Image Panel(SceneObject o, Tone tone, float radius = 0, bool receivesHits = true)
    {
        var image = Panel(o, tone.In(Palette), radius, receivesHits);
        ThemedGraphic.Bind(image, tone, Palette);
        return image;
    }

    public TextLabel Label(SceneObject o, string text, float size, Tone tone, bool bold = false,
                           TextAnchor alignment = TextAnchor.MiddleLeft, int maxLines = 0)
    {
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.Font = bold ? Bold : Regular;
        label.BoldFont = Bold;
        label.FontSize = size;
        label.Alignment = alignment;
        label.MaxLines = maxLines;
        label.Overflow = maxLines > 0 ? TextOverflow.Ellipsis : TextOverflow.Overflow;
        ThemedGraphic.Bind(label, tone, Palette);
        return label;
    }

    /// <summary>A button with a background that darkens when pressed.</summary>
    public Button Button(SceneObject o, Color background, float radius = 0)
    {
        var image = Panel(o, background, radius);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A button in a palette role, tinted by the palette under the pointer and when pressed.</summary>
    public Button Button(SceneObject o, Tone background, float radius = 0)
    {
        Panel(o, background, radius);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = o.GetComponent<Image>();
        return Tinted(button);
    }

    /// <summary>Gives a control whose graphic is bound to a role the palette's hover and pressed tints.</summary>
    public T Tinted<T>(T control) where T : Selectable
    {
        if (control.TargetGraphic?.GetComponent<ThemedGraphic>() is { } themed)
        {
            themed.TintsButton = true;
            themed.ApplyPalette(Palette);
        }
        return control;
    }

    /// <summary>An icon filling its object, tinted.</summary>
    public Image Icon(SceneObject o, Sprite sprite, Tone tint)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.ReceivesHits = false;
        ThemedGraphic.Bind(image, tint, Palette);
        return image;
    }

    /// <summary>A square icon button of a given side at an anchor point.</summary>
    public Button IconButton(string name, SceneObject parent, Sprite sprite, Tone tint, Vector2 anchor, float side, Vector2 position)
    {
        var o = Box(name, parent, anchor, new Vector2(side, side), position);
        var button = Button(o, Color.Clear, side / 2);
        button.SetTints(Color.White, Color.White, Color.White);
        var icon = Box("Icon", o, new Vector2(0.5f, 0.5f), new Vector2(side * 0.6f, side * 0.6f), Vector2.Zero);
        Icon(icon, sprite, tint);
        return button;
    }

    /// <summary>A vertical list: a clipping viewport with a scroll view, content stacked by a layout group and fitted to its rows.</summary>
    public (ScrollView scroll, RectTransform content) VerticalList(SceneObject viewportObject, float spacing, float padding)
    {
        viewportObject.AddComponent<ClipRect>();
        Panel(viewportObject, Color.Clear);
        var scroll = viewportObject.AddComponent<ScrollView>();
        var content = Node("Content", viewportObject);
        var t = content.Transform;
        t.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        t.Pivot = new Vector2(0.5f, 1);
        t.SizeDelta = new Vector2(0, 0);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.Spacing = spacing;
        group.SetPadding(padding, padding, padding, padding);
        group.SetChildControl(width: true, height: true, expandWidth: true, expandHeight: false);
        content.AddComponent<SizeFitter>();
        scroll.Content = t;
        scroll.Vertical = true;
        scroll.Horizontal = false;
        return (scroll, t);
    }
}
