using System.Numerics;

namespace BuildingActs.Engine;

/// <summary>
/// A copy of a frame's draw list with the object behind each command, to tell which objects draw
/// differently in another frame. Commands are compared object by object, so an object that drew
/// more or less does not make every later one look changed. For checks, not for the frame loop.
/// </summary>
public sealed class DrawnFrame
{
    private readonly List<(DrawCommand Command, SceneObject? Owner, GlyphPlacement[] Glyphs, Vector2[] Points, int TextureVersion)> _commands = new();
    private readonly Color _background;

    public DrawnFrame(DrawList list)
    {
        _background = list.Background;
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            var c = commands[i];
            var glyphs = c.Kind == DrawKind.Glyphs ? list.Glyphs.Slice(c.Start, c.Count).ToArray() : [];
            var points = c.Kind is DrawKind.Polyline or DrawKind.Polygon ? list.Points.Slice(c.Start, c.Count).ToArray() : [];
            // Where a run starts in the shared buffers depends on what came before it, not on what it draws.
            c.Start = 0;
            _commands.Add((c, list.OwnerOf(i), glyphs, points, c.Texture?.Version ?? 0));
        }
    }

    public int Count => _commands.Count;

    /// <summary>The objects whose commands differ between the two frames, by their paths in the scene; empty when both draw the same.</summary>
    public List<string> DifferingObjects(DrawnFrame other)
    {
        var mine = ByOwner();
        var theirs = other.ByOwner();
        var differing = new List<string>();
        if (!_background.Equals(other._background)) differing.Add("(the background colour)");
        foreach (var (owner, list) in mine)
            if (!theirs.TryGetValue(owner, out var otherList) || !Same(list, other, otherList)) differing.Add(Describe(owner));
        foreach (var owner in theirs.Keys)
            if (!mine.ContainsKey(owner)) differing.Add(Describe(owner));
        return differing;
    }

    private static readonly object Unowned = new();

    private Dictionary<object, List<int>> ByOwner()
    {
        var map = new Dictionary<object, List<int>>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < _commands.Count; i++)
        {
            object key = (object?)_commands[i].Owner ?? Unowned;
            if (!map.TryGetValue(key, out var list)) map[key] = list = new List<int>();
            list.Add(i);
        }
        return map;
    }

    private bool Same(List<int> mine, DrawnFrame other, List<int> theirs)
    {
        if (mine.Count != theirs.Count) return false;
        for (int i = 0; i < mine.Count; i++)
        {
            var a = _commands[mine[i]];
            var b = other._commands[theirs[i]];
            if (!a.Command.Equals(b.Command) || a.TextureVersion != b.TextureVersion
                || !a.Glyphs.SequenceEqual(b.Glyphs) || !a.Points.SequenceEqual(b.Points)) return false;
        }
        return true;
    }

    private static string Describe(object owner)
    {
        if (owner is not SceneObject o) return "(drawn by no scene object: the immediate-mode pass)";
        var names = new List<string>();
        for (var at = o; at != null; at = at.Parent) names.Add(at.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
