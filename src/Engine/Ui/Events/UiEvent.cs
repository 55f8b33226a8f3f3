namespace BuildingActs.Engine;

/// <summary>An event of a control: listeners added and removed by code; each runs guarded.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(Scene? scene = null)
    {
        // A listener may add or remove listeners; the call goes to those present when it began.
        foreach (var listener in _listeners.ToArray())
        {
            if (scene == null) listener();
            else scene.Guard(listener, this, "listener");
        }
    }
}

/// <summary>An event carrying a value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value, Scene? scene = null)
    {
        foreach (var listener in _listeners.ToArray())
        {
            if (scene == null) listener(value);
            else scene.Guard(() => listener(value), this, "listener");
        }
    }
}

/// <summary>An event carrying two values.</summary>
public sealed class UiEvent<T1, T2>
{
    private readonly List<Action<T1, T2>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T1, T2> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T1, T2> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T1 a, T2 b, Scene? scene = null)
    {
        foreach (var listener in _listeners.ToArray())
        {
            if (scene == null) listener(a, b);
            else scene.Guard(() => listener(a, b), this, "listener");
        }
    }
}
