using System.Collections;

namespace Tovarin.Engine.Scene;

/// <summary>The roots of the current scene, then the roots that survive scene switches, as one sequence whose foreach
/// needs no allocation (hit tests and per-frame passes walk it).</summary>
public readonly struct RootList : IEnumerable<Node>
{
    private readonly List<Node> _first, _second;

    internal RootList(List<Node> first, List<Node> second)
    {
        _first = first;
        _second = second;
    }

    public Enumerator GetEnumerator() => new(_first, _second);
    IEnumerator<Node> IEnumerable<Node>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Node>
    {
        private readonly List<Node> _second;
        private List<Node>.Enumerator _current;
        private bool _inSecond;

        internal Enumerator(List<Node> first, List<Node> second)
        {
            _second = second;
            _current = first.GetEnumerator();
            _inSecond = false;
        }

        public Node Current => _current.Current;
        object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (_current.MoveNext()) return true;
            if (_inSecond) return false;
            // The second list is looked at only once the first is done, as a concatenation would.
            _inSecond = true;
            _current = _second.GetEnumerator();
            return _current.MoveNext();
        }

        public void Reset() => throw new NotSupportedException();
        public void Dispose() { }
    }
}
