using System.Reflection;

namespace BuildingActs.Engine;

/// <summary>
/// Marks a field that the scene sets. Such fields, and public fields, are what instantiating a
/// template copies; <see cref="SceneWiring.Wire"/> assigns them by name. A marked reference is
/// required: once the scene is built, <see cref="SceneValidation"/> names every one left empty,
/// unless it is marked <see cref="Optional"/>. Values (numbers, flags, colours) always have one.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute
{
    /// <summary>The scene may leave this reference empty: the component works without it.</summary>
    public bool Optional { get; set; }
}

public static class SceneWiring
{
    /// <summary>
    /// Sets a scene field by its name, as a scene file would. An unknown name or a value of the
    /// wrong type fails at once, so a mistake in the scene shows when the scene is built.
    /// </summary>
    public static T Wire<T>(this T component, string fieldName, object? value) where T : Component
    {
        var field = FindField(component.GetType(), fieldName)
            ?? throw new InvalidOperationException($"{component.GetType().Name} has no scene field '{fieldName}'.");
        if (!field.IsPublic && field.GetCustomAttribute<SceneFieldAttribute>() == null)
            throw new InvalidOperationException($"{component.GetType().Name}.{fieldName} is not a scene field.");
        if (value != null && !field.FieldType.IsInstanceOfType(value))
            throw new InvalidOperationException(
                $"{component.GetType().Name}.{fieldName} takes {field.FieldType.Name}, not {value.GetType().Name}.");
        if (value == null && field.FieldType.IsValueType && Nullable.GetUnderlyingType(field.FieldType) == null)
            throw new InvalidOperationException($"{component.GetType().Name}.{fieldName} cannot be empty.");
        field.SetValue(component, value);
        if (component is RectTransform transform) transform.Invalidate();
        return component;
    }

    internal static FieldInfo? FindField(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return f;
        }
        return null;
    }
}
