using BuildingActs.Engine;

namespace Engine.Tests.Core;

public class SceneValidationTests
{
    public sealed class Panel : Component
    {
        [SceneField] private Image? _background;
        [SceneField(Optional = true)] private TextLabel? _caption;
        [SceneField] private float _speed;
        [SceneField] public Button? Close;
        public SceneObject? NotAField;

        public Image? Background => _background;
        public TextLabel? Caption => _caption;
        public float Speed => _speed;

        public Panel Set() => this.Wire("_background", SceneObject.AddComponent<Image>()).Wire("Close", SceneObject.AddComponent<Button>());
    }

    [Fact]
    public void A_scene_that_leaves_required_fields_empty_fails_at_load_naming_each_one()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;

        var error = Assert.Throws<SceneValidationException>(() => scene.Load(() =>
        {
            var canvas = scene.CreateObject("Canvas");
            scene.CreateObject("Wired", canvas).AddComponent<Panel>().Set();
            scene.CreateObject("Bare", scene.CreateObject("Screen", canvas)).AddComponent<Panel>();
            // Templates are inactive but are wired like everything else.
            var templates = scene.CreateObject("Templates");
            templates.SetActive(false);
            scene.CreateObject("Row", templates).AddComponent<Panel>().Wire("Close", null);
        }));

        Assert.Equal(new[]
        {
            new MissingSceneField("Canvas/Screen/Bare", "Panel", "_background"),
            new MissingSceneField("Canvas/Screen/Bare", "Panel", "Close"),
            new MissingSceneField("Templates/Row", "Panel", "_background"),
            new MissingSceneField("Templates/Row", "Panel", "Close"),
        }, error.Missing);
        Assert.Contains("Canvas/Screen/Bare: Panel._background", error.Message);
        Assert.Contains(host.Log.Lines, l => l.Contains("Templates/Row: Panel.Close"));
    }

    [Fact]
    public void Optional_fields_values_and_unmarked_fields_may_stay_empty()
    {
        var host = new HeadlessHost();
        host.Scene.Load(() => host.Scene.CreateObject("Wired").AddComponent<Panel>().Set());
        host.Frame();

        Assert.Empty(SceneValidation.FindMissing(host.Scene));
    }
}
