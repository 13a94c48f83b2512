using System.Collections;

namespace Tovarin.Engine.Scene;

/// <summary>A read-only view of a list whose foreach needs no allocation: an <see cref="IReadOnlyList{T}"/> property
/// boxes its enumerator on every loop, and the tree's children and components are walked every frame.</summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _items;

    internal ListView(List<T> items) => _items = items;

    public int Count => _items.Count;
    /// <summary>The list itself, for copying it without an enumerator (AddRange of a list copies its array).</summary>
    internal List<T> Items => _items;
    public T this[int index] => _items[index];
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
