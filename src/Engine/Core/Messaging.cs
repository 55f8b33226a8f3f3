using System.Collections.Concurrent;
using System.Reflection;

namespace BuildingActs.Engine;

/// <summary>Delivers a message by method name to the components of one object.</summary>
internal static class Messaging
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public static void Send(SceneObject target, string methodName, object? argument)
    {
        var components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.Destroyed) continue;
            var method = Methods.GetOrAdd((component.GetType(), methodName), Find);
            if (method == null) continue;
            var parameters = method.GetParameters();
            object?[] args = parameters.Length == 0 ? [] : [argument];
            if (parameters.Length == 1 && argument != null && !parameters[0].ParameterType.IsInstanceOfType(argument))
                continue;
            target.Scene.Guard(() => method.Invoke(component, args), component, methodName);
        }
    }

    private static MethodInfo? Find((Type type, string name) key)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = key.type; t != null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethods(flags | BindingFlags.DeclaredOnly)
                .Where(m => m.Name == key.name && m.GetParameters().Length <= 1)
                .OrderByDescending(m => m.GetParameters().Length)
                .FirstOrDefault();
            if (method != null) return method;
        }
        return null;
    }
}
