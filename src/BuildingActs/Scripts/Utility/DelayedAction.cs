using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>Runs an action once after a delay on the frame clock; scheduling again replaces the pending one.</summary>
public sealed class DelayedAction
{
    private readonly Scene _scene;
    public Sequence? sequence;

    public DelayedAction(Scene scene) => _scene = scene;

    public Sequence ScheduleDelayedAction(float time, Action? finishAction)
    {
        Kill();
        var s = _scene.Tweens.Sequence();
        s.PrependInterval(time);
        s.AppendCallback(() => finishAction?.Invoke());
        sequence = s;
        return s;
    }

    public void Kill()
    {
        if (sequence == null) return;
        sequence.Kill();
        if (sequence.IsActive) sequence.Kill();
    }
}
