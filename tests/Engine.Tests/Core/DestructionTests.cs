using BuildingActs.Engine;

namespace Engine.Tests.Core;

/// <summary>Destroying many siblings at once (a list of rows cleared): order of the destroy steps, what stays.</summary>
public class DestructionTests
{
    private static (HeadlessHost Host, SceneObject List, SceneObject[] Rows, List<string> Journal) List(int count)
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var list = host.Scene.CreateObject("list");
        var rows = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            rows[i] = host.Scene.CreateObject($"row{i}", list);
            // Two components, and a child with one, so the order within a row shows too.
            rows[i].AddComponent<Probe>().Init(journal, $"r{i}a");
            rows[i].AddComponent<Probe>().Init(journal, $"r{i}b");
            host.Scene.CreateObject("label", rows[i]).AddComponent<Probe>().Init(journal, $"r{i}c");
        }
        host.Frame();
        journal.Clear();
        return (host, list, rows, journal);
    }

    public static TheoryData<string, int[]> Orders => new()
    {
        { "from the last back", Enumerable.Range(0, 300).Reverse().ToArray() },
        { "from the first on", Enumerable.Range(0, 300).ToArray() },
        { "every third, from the first", Enumerable.Range(0, 100).Select(i => i * 3).ToArray() },
        { "scattered, one asked twice", [150, 7, 299, 0, 42, 7, 151] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Siblings_destroyed_together_go_in_the_order_asked_and_the_rest_keep_their_order(string _, int[] order)
    {
        var (host, list, rows, journal) = List(300);
        foreach (int i in order) rows[i].Destroy();
        Assert.All(rows, r => Assert.False(r.IsDestroyed));   // not before the end of the frame

        host.Frame();

        var asked = order.Distinct().ToList();
        // Each row once, in the order asked: its child first, then its own components from the last.
        Assert.Equal(asked.SelectMany(i => new[] { $"r{i}c:disabled@2", $"r{i}c:destroyed@2", $"r{i}b:disabled@2", $"r{i}b:destroyed@2", $"r{i}a:disabled@2", $"r{i}a:destroyed@2" }),
            journal.Where(e => !e.Contains(":frame")));
        Assert.All(asked, i => Assert.True(rows[i].IsDestroyed && rows[i].Parent is null));
        Assert.Equal(rows.Where((_, i) => !asked.Contains(i)), list.Children);
    }

    [Fact]
    public void A_destroy_step_that_destroys_another_object_has_it_gone_in_the_same_frame()
    {
        var (host, list, rows, journal) = List(3);
        var other = host.Scene.CreateObject("other");
        other.AddComponent<Probe>().Init(journal, "other");
        rows[1].GetComponent<Probe>()!.OnDestroyedAction = () => other.Destroy();
        rows[1].Destroy();

        host.Frame();

        Assert.True(other.IsDestroyed);
        Assert.Equal(new[] { "r1c:destroyed@2", "r1b:destroyed@2", "r1a:destroyed@2", "other:destroyed@2" },
            journal.Where(e => e.Contains(":destroyed")));
        Assert.Equal(new[] { rows[0], rows[2] }, list.Children);
        Assert.Null(host.Scene.Find("other"));
    }

    [Fact]
    public void A_component_asked_twice_is_destroyed_once_and_its_object_stays()
    {
        var (host, _, rows, journal) = List(1);
        var probe = rows[0].GetComponent<Probe>()!;
        probe.Destroy();
        probe.Destroy();

        host.Frame();

        Assert.Equal(new[] { "r0a:disabled@2", "r0a:destroyed@2" }, journal.Where(e => !e.Contains(":frame")));
        Assert.False(rows[0].IsDestroyed);
        Assert.Equal("r0b", rows[0].GetComponent<Probe>()!.Tag);
    }
}
