using System.Collections;
using BuildingActs.Engine;

namespace Engine.Tests;

/// <summary>A component that writes every step it gets into a shared journal.</summary>
public sealed class Probe : Component
{
    public List<string>? Journal;
    public string Tag = "";
    public Action? OnFrameAction;
    public Action? OnDestroyedAction;

    public Probe Init(List<string> journal, string tag)
    {
        Journal = journal;
        Tag = tag;
        return this;
    }

    private void Note(string step) => Journal?.Add($"{Tag}:{step}@{Time.FrameCount}");

    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnSetUp() => Note("setup");
    protected override void OnFrame() { Note("frame"); OnFrameAction?.Invoke(); }
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() { Note("destroyed"); OnDestroyedAction?.Invoke(); }
}

public static class Routines
{
    public static IEnumerator Record(List<string> into, params object?[] waits)
    {
        into.Add("start");
        foreach (var wait in waits)
        {
            yield return wait;
            into.Add("resumed");
        }
    }
}
