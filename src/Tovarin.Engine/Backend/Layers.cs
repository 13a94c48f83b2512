namespace Tovarin.Engine.Backend;

/// <summary>
/// Draw layers met while walking the tree in sibling order. Each item is tagged with the layer it was met in;
/// afterwards the items are put in layer order (a layer's order, then the order the layers were met in), keeping
/// walk order within a layer. The tree's own layer has order 0 and comes before any other layer of order 0.
/// </summary>
internal sealed class Layers
{
    private readonly List<int> _orders = new();
    private readonly List<int> _tags = new();
    private int[] _sorted = new int[8];
    private int[] _offsets = new int[8];

    public int Current { get; private set; }

    public void Reset()
    {
        _orders.Clear();
        _tags.Clear();
        _orders.Add(0);
        Current = 0;
    }

    /// <summary>Starts a layer for a subtree; returns the layer to go back to with <see cref="Leave"/>.</summary>
    public int Enter(int order)
    {
        int was = Current;
        _orders.Add(order);
        Current = _orders.Count - 1;
        return was;
    }

    public void Leave(int was) => Current = was;

    /// <summary>Tags the item just added with the current layer.</summary>
    public void Tag() => _tags.Add(Current);

    public void Sort<T>(List<T> items, List<T> scratch)
    {
        int n = _orders.Count;
        if (n == 1) return;
        if (_sorted.Length < n)
        {
            _sorted = new int[n * 2];
            _offsets = new int[n * 2];
        }
        // Insertion sort of the layers by order: stable, so equal orders keep the order they were met in.
        for (int i = 0; i < n; i++)
        {
            int layer = i, j = i - 1;
            while (j >= 0 && _orders[_sorted[j]] > _orders[layer])
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = layer;
        }
        Array.Clear(_offsets, 0, n);
        foreach (var tag in _tags) _offsets[tag]++;
        int start = 0;
        for (int r = 0; r < n; r++)
        {
            int layer = _sorted[r];
            int count = _offsets[layer];
            _offsets[layer] = start;
            start += count;
        }
        scratch.Clear();
        scratch.AddRange(items);
        for (int i = 0; i < scratch.Count; i++) items[_offsets[_tags[i]]++] = scratch[i];
    }
}
