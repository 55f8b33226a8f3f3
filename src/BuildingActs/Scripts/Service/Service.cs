using System.Runtime.ExceptionServices;
using System.Reflection;
using BuildingActs.Engine;

namespace BuildingActs;

/// <summary>
/// The base of the services: the login token they share, and the dispatch that tells only the
/// handler that belongs to a given caller (the object the handler's method is bound to, by identity).
/// </summary>
public abstract class Service
{
    /// <summary>The token of the last successful login; none before.</summary>
    protected static string? Token;

    /// <summary>Where services write their diagnostic lines: the log of the scene the request layer lives in.</summary>
    protected static DiagnosticLog Log => NetworkUtility.Instance?.Scene.Log ?? DiagnosticLog.Shared;

    /// <summary>The one handler of <paramref name="action"/> bound to <paramref name="caller"/>, or none; more than one is an error.</summary>
    protected static Action<T>? GetDelegate<T>(object? caller, Action<T>? action)
    {
        if (action == null) return null;
        Action<T>? found = null;
        foreach (var handler in action.GetInvocationList())
        {
            if (!ReferenceEquals(handler.Target, caller)) continue;
            if (found != null) throw new InvalidOperationException($"More than one handler belongs to {caller}; none is called.");
            found = (Action<T>)handler;
        }
        return found;
    }

    /// <summary>Calls the handler of <paramref name="action"/> that belongs to <paramref name="caller"/>, if there is one.</summary>
    protected static void InvokeDelegate<T>(object? caller, Action<T>? action, List<object> parameters)
    {
        var handler = GetDelegate(caller, action);
        if (handler == null) return;
        try { handler.DynamicInvoke(parameters.ToArray()); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    /// <summary>Forgets the token, as at the start of a run.</summary>
    internal static void ResetToken() => Token = null;
}
