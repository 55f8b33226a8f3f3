using BuildingActs.Engine;

namespace BuildingActs.Tests.Screens;

public sealed class DelayedActionTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void A_second_schedule_before_the_first_runs_cancels_the_first()
    {
        var ran = new List<string>();
        var delayed = new DelayedAction(_host.Scene);
        delayed.ScheduleDelayedAction(0.5f, () => ran.Add("first"));
        _host.RunFor(0.2);
        delayed.ScheduleDelayedAction(0.5f, () => ran.Add("second"));
        _host.RunFor(0.4);
        Assert.Empty(ran);
        _host.RunFor(0.2);
        Assert.Equal(new[] { "second" }, ran);
        _host.RunFor(1);
        Assert.Single(ran);
    }

    [Fact]
    public void Kill_keeps_the_pending_action_from_running_and_a_later_schedule_still_runs()
    {
        int runs = 0;
        var delayed = new DelayedAction(_host.Scene);
        delayed.ScheduleDelayedAction(0.3f, () => runs++);
        _host.RunFor(0.1);
        delayed.Kill();
        _host.RunFor(1);
        Assert.Equal(0, runs);
        Assert.False(delayed.sequence!.IsActive);

        delayed.ScheduleDelayedAction(0.3f, () => runs++);
        _host.RunFor(0.5);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_schedule_without_an_action_completes_and_runs_nothing()
    {
        var delayed = new DelayedAction(_host.Scene);
        var sequence = delayed.ScheduleDelayedAction(0.2f, null);
        Assert.Same(sequence, delayed.sequence);
        _host.RunFor(0.5);
        Assert.False(sequence.IsActive);
        Assert.Empty(_host.Exceptions);
        delayed.Kill();
    }
}
