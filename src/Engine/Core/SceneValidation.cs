using System.Collections.Concurrent;
using System.Reflection;

namespace BuildingActs.Engine;

/// <summary>A required scene field the scene left empty: where, on what, and which.</summary>
public readonly record struct MissingSceneField(string ObjectPath, string ComponentType, string FieldName)
{
    public override string ToString() => $"{ObjectPath}: {ComponentType}.{FieldName}";
}

/// <summary>The scene was built with required fields left empty; names every one of them.</summary>
public sealed class SceneValidationException(IReadOnlyList<MissingSceneField> missing)
    : InvalidOperationException($"The scene leaves {missing.Count} required field(s) empty:\n  " + string.Join("\n  ", missing))
{
    public IReadOnlyList<MissingSceneField> Missing { get; } = missing;
}

/// <summary>
/// The one pass over a built scene that checks every required scene field (a reference marked
/// <see cref="SceneFieldAttribute"/> and not optional) is set, so an unwired field fails when the
/// scene is built instead of as a null reference at its first use. Inactive objects (templates)
/// are checked too.
/// </summary>
public static class SceneValidation
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RequiredFields = new();

    /// <summary>Every required field left empty, in scene order.</summary>
    public static List<MissingSceneField> FindMissing(Scene scene)
    {
        var missing = new List<MissingSceneField>();
        foreach (var root in scene.Roots) Visit(root, root.Name, missing);
        return missing;
    }

    /// <summary>Logs and throws when any required field is empty.</summary>
    public static void Check(Scene scene)
    {
        var missing = FindMissing(scene);
        if (missing.Count == 0) return;
        var error = new SceneValidationException(missing);
        scene.Log.Write(error.Message);
        throw error;
    }

    private static void Visit(SceneObject o, string path, List<MissingSceneField> missing)
    {
        if (o.IsDestroyed || o.DestroyQueued) return;
        foreach (var component in o.Components)
        {
            if (component.Destroyed) continue;
            foreach (var field in RequiredFields.GetOrAdd(component.GetType(), FieldsOf))
                if (field.GetValue(component) == null)
                    missing.Add(new MissingSceneField(path, component.GetType().Name, field.Name));
        }
        foreach (var child in o.Children) Visit(child, path + "/" + child.Name, missing);
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.GetCustomAttribute<SceneFieldAttribute>() is { Optional: false })
                    fields.Add(f);
        return fields.ToArray();
    }
}
