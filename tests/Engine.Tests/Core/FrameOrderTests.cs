using System.Collections;
using BuildingActs.Engine;

namespace Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class StageRecorder(List<string> journal, string name) : IFrameSystem
    {
        public void RunFrame(Scene scene) => journal.Add($"{name}@{scene.Clock.FrameCount}");
    }

    private sealed class Tasker : Component
    {
        public List<string> Journal = new();
        protected override void OnSetUp() => StartTask(Run());

        private IEnumerator Run()
        {
            Journal.Add($"task-start@{Time.FrameCount}");
            yield return Wait.EndOfFrame;
            Journal.Add($"end-of-frame@{Time.FrameCount}");
            yield return null;
            Journal.Add($"next-frame@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Set_up_runs_once_before_the_first_per_frame_step_and_steps_keep_the_frame_order()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Scene.AddSystem(FrameStage.Draw, new StageRecorder(journal, "draw"));
        host.Scene.Load(() =>
        {
            var probe = host.Scene.CreateObject("a").AddComponent<Probe>();
            probe.Journal = journal;
            probe.Tag = "a";
            journal.Add("built");
        });

        host.Frame(2);

        Assert.Equal(new[] { "built", "a:created@0", "a:enabled@0", "a:setup@1", "a:frame@1", "draw@1", "a:frame@2", "draw@2" }, journal);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_drawing_and_next_frame_waits_in_the_following_frame()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Scene.AddSystem(FrameStage.Draw, new StageRecorder(journal, "draw"));
        Tasker tasker = null!;
        host.Scene.Load(() => tasker = host.Scene.CreateObject("t").AddComponent<Tasker>());
        tasker.Journal = journal;

        host.Frame(3);

        Assert.Equal(new[] { "task-start@1", "draw@1", "end-of-frame@1", "next-frame@2", "draw@2", "draw@3" }, journal);
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_and_the_object_then_reads_as_gone()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = host.Scene.CreateObject("parent");
        var child = host.Scene.CreateObject("child", parent);
        var probe = child.AddComponent<Probe>();
        probe.Journal = journal;
        probe.OnFrameAction = () => parent.Destroy();
        host.Frame();
        Assert.True(child.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        Assert.False(parent.IsAlive());
        Assert.Null(host.Scene.Find("child"));
        Assert.Equal(new[] { ":setup@1", ":frame@1", ":disabled@1", ":destroyed@1" }, journal);
    }

    [Fact]
    public void A_faulting_step_is_logged_with_its_stack_and_the_frame_goes_on()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var bad = host.Scene.CreateObject("bad").AddComponent<Probe>();
        bad.OnFrameAction = () => throw new InvalidOperationException("boom");
        var good = host.Scene.CreateObject("good").AddComponent<Probe>();
        good.Journal = journal;
        good.Tag = "good";
        var sequence = host.Scene.Tweens.Sequence().AppendCallback(() => throw new InvalidOperationException("callback"));

        host.Frame(2);

        Assert.Contains("good:frame@2", journal);
        Assert.Equal(3, host.Exceptions.Count()); // two frames of "boom", one callback
        Assert.Contains(host.Exceptions, l => l.Contains("boom") && l.Contains("at "));
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Deactivating_runs_disable_steps_down_the_tree_and_stops_the_objects_tasks()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var top = host.Scene.CreateObject("top");
        var probe = host.Scene.CreateObject("inner", top).AddComponent<Probe>();
        probe.Journal = journal;
        host.Frame();
        var steps = new List<string>();
        var task = probe.StartTask(Routines.Record(steps, null, null));

        top.SetActive(false);
        host.Frame(3);

        Assert.False(task.IsRunning);
        Assert.Equal(new[] { "start" }, steps);
        Assert.False(probe.SceneObject.ActiveInHierarchy);
        Assert.True(probe.SceneObject.ActiveSelf);
        Assert.EndsWith(":disabled@1", journal[^1]);

        top.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { ":enabled@4", ":frame@5" }, journal.Skip(journal.Count - 2));
    }

    [Fact]
    public void Wait_for_seconds_and_until_a_condition_resume_on_the_frame_clock()
    {
        var host = new HeadlessHost();
        var owner = host.Scene.CreateObject("o").AddComponent<Probe>();
        var steps = new List<string>();
        bool flag = false;
        host.Frame();
        owner.StartTask(Routines.Record(steps, Wait.Seconds(0.5f), Wait.Until(() => flag)));
        host.RunFor(0.45);
        Assert.Single(steps);
        host.RunFor(0.1);
        Assert.Equal(2, steps.Count);
        host.Frame(5);
        Assert.Equal(2, steps.Count);
        flag = true;
        host.Frame();
        Assert.Equal(3, steps.Count);
    }
}
