using BuildingActs.Engine;

namespace BuildingActs.Bench;

/// <summary>The cost of the frame loop itself: 10,000 active objects, each with a per-frame step.</summary>
public static class EngineSuite
{
    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void OnFrame() => Angle += Time.FrameDuration;
    }

    public static void Run(Report report)
    {
        var host = new HeadlessHost();
        host.Scene.Load(() =>
        {
            var root = host.Scene.CreateObject("root");
            for (int i = 0; i < 10_000; i++)
                host.Scene.CreateObject("o" + i, root).AddComponent<Spinner>();
        });
        host.Frame(10);
        report.Figure("engine.idle_frame_ms", Report.MedianMs(() => host.Frame(), rounds: 201, warmup: 50));
        report.Figure("engine.idle_frame_bytes", Report.BytesPerCall(() => host.Frame(), calls: 500));
    }
}
