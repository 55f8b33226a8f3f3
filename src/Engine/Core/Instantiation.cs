using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace BuildingActs.Engine;

/// <summary>
/// Copies a template's subtree. Each component is copied with its scene fields and public fields;
/// references into the copied subtree are remapped to the copy, references outside it are kept.
/// Delegates, events and other run-time objects are not copied: a copy starts with its own.
/// </summary>
internal static class Instantiation
{
    private static readonly ConcurrentDictionary<Type, FieldCopier> Copiers = new();

    // The map of one copy, kept for the next: a list of a thousand rows is a thousand copies.
    [ThreadStatic] private static Dictionary<object, object>? _spareMap;

    public static SceneObject Copy(Scene scene, SceneObject template, SceneObject? parent)
    {
        // A creation step run at the end of the batch may copy again: it then takes a map of its own.
        var map = _spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        _spareMap = null;
        scene.Lifecycle.BeginBatch();
        try
        {
            var copy = CopyObjects(scene, template, map);
            foreach (var (source, target) in map)
                if (source is Component from) CopyFields(from, (Component)target, map);
            // Placement is copied as fields, so attaching under the parent keeps the local placement.
            copy.SetParent(parent);
            map.Clear();
            _spareMap = map;
            return copy;
        }
        finally
        {
            scene.Lifecycle.EndBatch();
        }
    }

    private static SceneObject CopyObjects(Scene scene, SceneObject source, Dictionary<object, object> map)
    {
        var copy = scene.CreateObject(source.Name);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            if (component is RectTransform || component.Destroyed) continue;
            var c = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            copy.Attach(c);
            c.Enabled = component.Enabled;
            scene.Lifecycle.Added(c);
            map[component] = c;
        }
        foreach (var child in source.Children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = CopyObjects(scene, child, map);
            childCopy.SetParent(copy);
        }
        if (!source.ActiveSelf) copy.SetActive(false);
        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        Copiers.GetOrAdd(from.GetType(), static t => new FieldCopier(FieldsOf(t))).Copy(from, to, map);
        // Written past the setters, so the copy's cached placement is cleared by hand.
        if (to is RectTransform transform) transform.Invalidate();
    }

    internal static object? CopyValue(object? value, Type type, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
                var arrayCopy = Array.CreateInstance(type.GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) arrayCopy.SetValue(CopyValue(array.GetValue(i), type.GetElementType()!, map), i);
                return arrayCopy;
            case IList list when type.IsGenericType:
                var listCopy = (IList)Activator.CreateInstance(value.GetType())!;
                var element = type.GetGenericArguments()[0];
                foreach (var item in list) listCopy.Add(CopyValue(item, element, map));
                return listCopy;
            default: return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if ((f.IsPublic || f.GetCustomAttribute<SceneFieldAttribute>() != null) && IsCopyable(f.FieldType))
                    fields.Add(f);
        return fields.ToArray();
    }

    /// <summary>Plain values, scene references, shared assets and lists of them; never delegates or run-time state.</summary>
    private static bool IsCopyable(Type type)
    {
        if (typeof(Delegate).IsAssignableFrom(type)) return false;
        if (type.IsValueType || type == typeof(string)) return true;
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type)) return true;
        if (typeof(IAsset).IsAssignableFrom(type)) return true;
        if (type.IsArray) return IsCopyable(type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return IsCopyable(type.GetGenericArguments()[0]);
        return false;
    }
}

/// <summary>A shared resource (font, texture, sprite): copies of a template refer to the same one.</summary>
public interface IAsset;
