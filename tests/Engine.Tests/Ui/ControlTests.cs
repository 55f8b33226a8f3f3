using System.Numerics;
using BuildingActs.Engine;

namespace Engine.Tests.Ui;

public class ButtonTests
{
    private sealed class Fixture
    {
        public readonly UiScene Ui = new();
        public Button Button = null!;
        public SceneObject Label = null!;
        public ScrollView Scroll = null!;
        public GroupAlpha Group = null!;
        public int Clicks;

        public Fixture()
        {
            Ui.Build(() =>
            {
                var panel = Ui.Box("panel", Ui.Canvas, 0, 0, 1080, 1920);
                Group = panel.AddComponent<GroupAlpha>();
                var viewport = Ui.Box("list", panel, 100, 100, 800, 1000);
                UiScene.Paint(viewport, Color.White);
                viewport.AddComponent<ClipRect>();
                var content = Ui.Box("content", viewport, 0, 0, 800, 3000);
                Scroll = viewport.AddComponent<ScrollView>();
                Scroll.Content = content.Transform;
                var row = Ui.Box("button", content, 0, 0, 800, 200);
                Button = row.AddComponent<Button>();
                Button.TargetGraphic = UiScene.Paint(row, Color.Black);
                Label = Ui.Fill("label", row, 20, 20, 20, 20);
                UiScene.Label(Label, "Prawo budowlane").ReceivesHits = true;
            });
            Button.Clicked.AddListener(() => Clicks++);
        }
    }

    [Fact]
    public void A_tap_clicks_once_and_a_tap_on_its_label_reaches_it()
    {
        var f = new Fixture();
        var edge = f.Button.Transform.WorldRect.Min + new Vector2(5, 5);   // beside the label

        f.Ui.Host.Tap(edge);
        f.Ui.Host.Frame(5);
        Assert.Equal(1, f.Clicks);

        f.Ui.Tap(f.Label);
        Assert.Equal(2, f.Clicks);
    }

    public static TheoryData<string> NoClick => new()
    {
        "dragged over the list", "released outside", "not interactable", "in a group that forbids interaction",
    };

    [Theory]
    [MemberData(nameof(NoClick))]
    public void No_click_when(string @case)
    {
        var f = new Fixture();
        var ui = f.Ui;
        var at = UiScene.Centre(f.Button.SceneObject);
        var contentBefore = f.Scroll.Content!.AnchoredPosition;
        switch (@case)
        {
            case "dragged over the list":
                ui.Host.Drag(at, at + new Vector2(0, 300));
                Assert.NotEqual(contentBefore, f.Scroll.Content.AnchoredPosition);
                break;
            case "released outside":
                // Away from the list: no drag handler takes it, the release lands elsewhere.
                ui.Host.PointerDown(at);
                ui.Host.PointerMove(new Vector2(1000, 1900));
                ui.Host.PointerUp(new Vector2(1000, 1900));
                break;
            case "not interactable":
                f.Button.Interactable = false;
                ui.Host.Tap(at);
                break;
            case "in a group that forbids interaction":
                f.Group.Interactable = false;
                ui.Host.Tap(at);
                break;
        }
        Assert.Equal(0, f.Clicks);
        Assert.False(f.Button.IsPressed);
    }
}

public class ToggleTests
{
    [Fact]
    public void A_tap_flips_it_notifies_and_the_checkmark_follows_while_setting_without_notify_stays_quiet()
    {
        var ui = new UiScene();
        Toggle toggle = null!, other = null!;
        Image check = null!;
        ui.Build(() =>
        {
            var group = ui.Scene.CreateObject("group", ui.Canvas).AddComponent<ToggleGroup>();
            var o = ui.Box("toggle", ui.Canvas, 100, 100, 200, 200);
            UiScene.Paint(o, Color.White);
            toggle = o.AddComponent<Toggle>();
            check = UiScene.Paint(ui.Fill("check", o, 40, 40, 40, 40), new Color(0, 0.5f, 0));
            toggle.Checkmark = check;
            toggle.Group = group;
            var p = ui.Box("other", ui.Canvas, 400, 100, 200, 200);
            UiScene.Paint(p, Color.White);
            other = p.AddComponent<Toggle>();
            other.Group = group;
        });
        var changes = new List<bool>();
        var otherChanges = new List<bool>();
        toggle.ValueChanged.AddListener(changes.Add);
        other.ValueChanged.AddListener(otherChanges.Add);
        bool CheckDrawn() => ui.RectsOf(check.Color).Count == 1;

        Assert.False(CheckDrawn());
        ui.Tap(toggle.SceneObject);
        Assert.True(toggle.IsOn);
        Assert.Equal(new[] { true }, changes);
        Assert.True(CheckDrawn());

        // Turning the other one of the group on turns this one off, each notified.
        ui.Tap(other.SceneObject);
        Assert.False(toggle.IsOn);
        Assert.Equal(new[] { true, false }, changes);
        Assert.Equal(new[] { true }, otherChanges);
        Assert.False(CheckDrawn());

        toggle.SetIsOnWithoutNotify(true);
        ui.Host.Frame();
        Assert.True(toggle.IsOn);
        Assert.True(CheckDrawn());
        Assert.Equal(new[] { true, false }, changes);
    }
}
