namespace Tovarin.Engine.Scene;

/// <summary>
/// The objects a world keeps for the code that runs in it, one per key: what would otherwise be a static of the
/// game's (a manager's one live object) belongs to its world, so that two worlds never see each other's.
/// </summary>
public sealed class WorldRegistry
{
    private readonly Dictionary<object, object> _items = new(ReferenceEqualityComparer.Instance);

    /// <summary>The object kept under <paramref name="key"/>, made by <paramref name="make"/> the first time.</summary>
    public TValue GetOrAdd<TValue>(object key, Func<TValue> make) where TValue : class
    {
        if (_items.TryGetValue(key, out var item)) return (TValue)item;
        var made = make();
        _items[key] = made;
        return made;
    }

    /// <summary>The object kept under <paramref name="key"/>, or null.</summary>
    public TValue? Get<TValue>(object key) where TValue : class => _items.TryGetValue(key, out var item) ? (TValue)item : null;

    public void Set(object key, object value) => _items[key] = value;

    public bool Remove(object key) => _items.Remove(key);

    /// <summary>Forgets everything kept.</summary>
    public void Clear() => _items.Clear();
}
