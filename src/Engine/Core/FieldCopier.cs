using System.Linq.Expressions;
using System.Reflection;

namespace BuildingActs.Engine;

/// <summary>
/// Copies the copied fields of one component type from a template's component to its copy.
/// Reflection boxes every value it reads, a few kilobytes of garbage per copied row; a type copied
/// often gets a compiled copy that moves values as they are and maps only references. It is compiled
/// on a worker thread: the first compile of a run loads the expression compiler, more than a frame's
/// time, and the rows a screen makes in its set-up would wait for it. Reflection copies until it is done;
/// both copy the same.
/// </summary>
internal sealed class FieldCopier
{
    // Below this many copies, compiling costs more than the reflection it saves (scene start-up).
    private const int CompileAfter = 16;

    private readonly FieldInfo[] _fields;
    private volatile Action<Component, Component, Dictionary<object, object>>? _compiled;
    private int _copies;
    private int _compiling;

    public FieldCopier(FieldInfo[] fields) => _fields = fields;

    public void Copy(Component from, Component to, Dictionary<object, object> map)
    {
        if (_compiled is { } compiled) { compiled(from, to, map); return; }
        foreach (var field in _fields)
            field.SetValue(to, Instantiation.CopyValue(field.GetValue(from), field.FieldType, map));
        // Copies of several scenes may count here at once; one compile is started all the same.
        if (++_copies >= CompileAfter && Interlocked.Exchange(ref _compiling, 1) == 0)
        {
            var type = from.GetType();
            Task.Run(() => _compiled = Compile(type, _fields));
        }
    }

    private static readonly MethodInfo CopyValueMethod =
        typeof(Instantiation).GetMethod(nameof(Instantiation.CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;

    private static Action<Component, Component, Dictionary<object, object>> Compile(Type type, FieldInfo[] fields)
    {
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var source = Expression.Variable(type, "source");
        var target = Expression.Variable(type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(source, Expression.Convert(from, type)),
            Expression.Assign(target, Expression.Convert(to, type)),
        };
        foreach (var field in fields)
        {
            Expression value = Expression.Field(source, field);
            // Plain values and text are copied as they are; references go through the map, as with reflection.
            if (!field.FieldType.IsValueType && field.FieldType != typeof(string))
                value = Expression.Convert(
                    Expression.Call(CopyValueMethod, Expression.Convert(value, typeof(object)), Expression.Constant(field.FieldType), map),
                    field.FieldType);
            body.Add(field.IsInitOnly
                ? Expression.Call(Expression.Constant(field), typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), [typeof(object), typeof(object)])!,
                    Expression.Convert(target, typeof(object)), Expression.Convert(value, typeof(object)))
                : Expression.Assign(Expression.Field(target, field), value));
        }
        var block = Expression.Block([source, target], body);
        return Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(block, from, to, map).Compile();
    }
}
