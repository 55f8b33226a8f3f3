using System.Collections.Concurrent;
using System.Reflection;

namespace BuildingActs.Engine;

/// <summary>Knows which component types have a per-frame step, so idle components cost nothing per frame.</summary>
internal static class StepTable
{
    private static readonly ConcurrentDictionary<Type, bool> FrameStep = new();

    public static bool HasFrameStep(Type type) => FrameStep.GetOrAdd(type, t =>
    {
        var method = t.GetMethod("OnFrame", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return method != null && method.DeclaringType != typeof(Component);
    });
}
