namespace BuildingActs;

/// <summary>An observable value: every write stores the value, then tells each handler, in order; the same value again tells them again.</summary>
public sealed class IClass<T>
{
    public Action<T>? OnChange;
    private T _value = default!;

    public T Value
    {
        get => _value;
        set
        {
            _value = value;
            OnChange?.Invoke(value);
        }
    }
}
