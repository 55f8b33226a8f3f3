using System.Numerics;
using BuildingActs.Engine;

namespace Engine.Tests.Core;

public class SceneObjectTests
{
    public sealed class Row : Component
    {
        [SceneField] private SceneObject? _label;
        public Row? Partner;
        public SceneObject? Outside;
        public string Title = "";
        public Vector2 Offset;
        public List<SceneObject> Parts = new();
        public Action? Clicked;

        public SceneObject? Label => _label;
    }

    // Past the first copies of a type its fields are copied by compiled code: both ways must agree.
    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void Instantiate_copies_fields_and_remaps_references_into_the_copy(int copies)
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var outside = scene.CreateObject("outside");
        var template = scene.CreateObject("row");
        template.Transform.AnchoredPosition = new Vector2(12, -34);
        template.Transform.SizeDelta = new Vector2(300, 120);
        var label = scene.CreateObject("label", template);
        label.SetActive(false);
        var row = template.AddComponent<Row>();
        row.Wire("_label", label);
        row.Partner = row;
        row.Outside = outside;
        row.Title = "Prawo budowlane";
        row.Offset = new Vector2(5, -6);
        row.Parts.Add(label);
        row.Parts.Add(outside);
        row.Clicked = () => { };
        var parent = scene.CreateObject("list");

        Row copy = null!;
        for (int i = 0; i < copies; i++) copy = scene.Instantiate(row, parent);

        Assert.NotSame(row, copy);
        Assert.Equal(parent, copy.SceneObject.Parent);
        Assert.Equal(new Vector2(12, -34), copy.Transform.AnchoredPosition);
        Assert.Equal(new Vector2(300, 120), copy.Transform.SizeDelta);
        Assert.Equal("Prawo budowlane", copy.Title);
        Assert.Equal(new Vector2(5, -6), copy.Offset);
        Assert.Same(copy, copy.Partner);
        Assert.Same(copy.SceneObject.Find("label"), copy.Label);
        Assert.False(copy.Label!.ActiveSelf);
        Assert.Same(outside, copy.Outside);
        Assert.NotSame(row.Parts, copy.Parts);
        Assert.Equal(new[] { copy.Label, outside }, copy.Parts);
        Assert.Null(copy.Clicked);
    }

    [Fact]
    public void Wiring_an_unknown_or_mistyped_scene_field_fails_when_the_scene_is_built()
    {
        var row = new HeadlessHost().Scene.CreateObject("row").AddComponent<Row>();
        Assert.Throws<InvalidOperationException>(() => row.Wire("_missing", null));
        Assert.Throws<InvalidOperationException>(() => row.Wire("_label", "not an object"));
    }

    [Fact]
    public void Sibling_index_orders_children()
    {
        var scene = new HeadlessHost().Scene;
        var parent = scene.CreateObject("p");
        var a = scene.CreateObject("a", parent);
        var b = scene.CreateObject("b", parent);
        var c = scene.CreateObject("c", parent);
        c.SetAsFirstSibling();
        Assert.Equal(new[] { c, a, b }, parent.Children);
        c.SetAsLastSibling();
        a.SiblingIndex = 1;
        Assert.Equal(new[] { b, a, c }, parent.Children);
        Assert.Equal(2, c.SiblingIndex);
    }

    [Fact]
    public void Components_are_found_on_the_object_its_ancestors_or_its_descendants()
    {
        var scene = new HeadlessHost().Scene;
        var top = scene.CreateObject("top");
        var topRow = top.AddComponent<Row>();
        var middle = scene.CreateObject("middle", top);
        var leaf = scene.CreateObject("leaf", middle);
        var leafRow = leaf.AddComponent<Row>();

        Assert.Null(middle.GetComponent<Row>());
        Assert.Same(topRow, middle.GetComponentInParent<Row>());
        Assert.Same(leafRow, leaf.GetComponentInParent<Row>());
        Assert.Same(leafRow, middle.GetComponentInChildren<Row>());
        Assert.Same(topRow, top.GetComponentInChildren<Row>());
    }

    [Fact]
    public void World_positions_are_screen_pixels_through_the_chain_of_parents()
    {
        var scene = new HeadlessHost(screenSize: new Vector2(540, 960)).Scene;
        var canvas = scene.CreateObject("canvas");
        canvas.Transform.SizeDelta = new Vector2(1080, 1920);
        canvas.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        canvas.Transform.Position = new Vector3(270, 480, 0);
        var panel = scene.CreateObject("panel", canvas);
        panel.Transform.Stretch(left: 100);
        var corner = scene.CreateObject("corner", panel);
        corner.Transform.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        corner.Transform.Pivot = new Vector2(1, 1);
        corner.Transform.SizeDelta = new Vector2(200, 100);

        Assert.Equal(new Rect(50, 0, 490, 960), panel.Transform.WorldRect);
        Assert.Equal(new Rect(440, 910, 100, 50), corner.Transform.WorldRect);

        corner.Transform.Position = new Vector3(300, 300, 0);
        Assert.Equal(new Vector3(300, 300, 0), corner.Transform.Position);
    }
}
