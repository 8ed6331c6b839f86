using System.Collections;

namespace Engine;

/// <summary>
/// A node's children in order. Destroyed children leave it at once as far as anyone looking can
/// tell, but the list itself is swept in one pass (on the next look, or at the frame's end), so
/// destroying many siblings one by one costs each of them once rather than a shift of the rest.
/// </summary>
public sealed class NodeChildren : IReadOnlyList<Node>
{
    private readonly Node _owner;

    internal NodeChildren(Node owner) => _owner = owner;

    public int Count => _owner.LiveChildren().Count;

    public Node this[int index] => _owner.LiveChildren()[index];

    /// <summary>Walks the children; a child destroyed meanwhile is skipped, as it is gone.</summary>
    public Enumerator GetEnumerator() => new(_owner.LiveChildren());

    IEnumerator<Node> IEnumerable<Node>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>A walk that allocates nothing, so the canvas can be visited every frame for free.</summary>
    public struct Enumerator : IEnumerator<Node>
    {
        private List<Node>.Enumerator _inner;

        internal Enumerator(List<Node> list) => _inner = list.GetEnumerator();

        public readonly Node Current => _inner.Current;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (_inner.MoveNext())
                if (!_inner.Current.IsDestroyed) return true;
            return false;
        }

        void IEnumerator.Reset() => throw new NotSupportedException();

        public void Dispose() => _inner.Dispose();
    }
}
