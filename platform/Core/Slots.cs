namespace Holdout.Platform;

/// <summary>
/// State the game keeps once per program (the single audio manager, say), held per runtime so
/// runtimes side by side never share it.
/// </summary>
public sealed class Slots
{
    private readonly Dictionary<Type, object> _slots = new();

    public T Get<T>() where T : class, new()
    {
        if (!_slots.TryGetValue(typeof(T), out var v)) _slots[typeof(T)] = v = new T();
        return (T)v;
    }
}
