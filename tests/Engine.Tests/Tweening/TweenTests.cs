using System.Numerics;
using BuildingActs.Engine;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    private sealed class Fader : IFadeable
    {
        public float Alpha { get; set; }
        public bool IsDestroyed => false;
    }

    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.Default, 0.5f, 0.75f)]
    [InlineData(Ease.OutCubic, 1.5f, 1f)]
    public void Eases_follow_their_curves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void A_move_is_evaluated_from_the_clock_and_calls_back_once_at_its_end()
    {
        var host = new HeadlessHost();
        host.Timer.FrameDuration = 0.05;
        var target = host.Scene.CreateObject("panel").Transform;
        target.Position = new Vector3(1620, 700, 5);
        int completed = 0;
        host.Frame();
        host.Scene.Tweens.Move(target, new Vector3(540, 700, 0), 0.35f)
            .SetSnapping(false).SetEase(Ease.OutQuad).OnComplete(() => completed++);

        host.Frame(2); // 0.1 s after the start
        float f = Easing.Evaluate(Ease.OutQuad, 0.1f / 0.35f);
        Assert.Equal(1620 + (540 - 1620) * f, target.Position.X, 2);
        Assert.Equal(700, target.Position.Y);
        Assert.Equal(0, completed);

        host.Frame(5); // 0.35 s
        Assert.Equal(new Vector3(540, 700, 0), target.Position);
        Assert.Equal(1, completed);
        host.Frame(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Snapping_rounds_to_whole_units_unless_switched_off()
    {
        var host = new HeadlessHost();
        var a = host.Scene.CreateObject("a").Transform;
        var b = host.Scene.CreateObject("b").Transform;
        host.Scene.Tweens.Move(a, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        host.Scene.Tweens.Move(b, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetSnapping(false);
        host.FrameOf(0.24);
        Assert.Equal(2, a.Position.X);
        Assert.Equal(2.4f, b.Position.X, 3);
    }

    [Fact]
    public void A_sequence_runs_its_callback_after_the_prepended_interval()
    {
        var host = new HeadlessHost();
        host.Timer.FrameDuration = 0.01;
        var calls = new List<float>();
        host.Scene.Tweens.Sequence().AppendCallback(() => calls.Add(host.Now)).PrependInterval(0.05f);
        host.Frame(4);
        Assert.Empty(calls);
        host.Frame(2);
        Assert.Equal(0.06f, host.Now, 4);
        Assert.Empty(host.Log.Lines);
        Assert.Single(calls);
        Assert.Equal(0.05f, calls[0], 3);
    }

    [Fact]
    public void A_killed_sequence_never_calls_back_and_reads_as_inactive()
    {
        var host = new HeadlessHost();
        int calls = 0;
        var fader = new Fader();
        var sequence = host.Scene.Tweens.Sequence()
            .Append(host.Scene.Tweens.Fade(fader, 1f, 0.2f))
            .AppendCallback(() => calls++);
        sequence.PrependInterval(0.1f);
        host.RunFor(0.2);
        Assert.True(sequence.IsActive);
        sequence.Kill();
        host.RunFor(1);
        Assert.Equal(0, calls);
        Assert.False(sequence.IsActive);
        Assert.InRange(fader.Alpha, 0f, 0.9f);
    }

    [Fact]
    public void A_fade_started_over_a_running_one_goes_on_from_where_the_first_stopped()
    {
        var host = new HeadlessHost();
        host.Timer.FrameDuration = 0.1;
        var fader = new Fader();
        var first = host.Scene.Tweens.Fade(fader, 0.95f, 0.5f).SetEase(Ease.Linear);
        host.Frame(3); // first frame evaluates t = 0
        float reached = fader.Alpha;
        first.Kill();
        host.Scene.Tweens.Fade(fader, 0f, 0.5f).SetEase(Ease.Linear);
        host.Frame();
        Assert.Equal(reached * 0.8f, fader.Alpha, 4);
    }
}
