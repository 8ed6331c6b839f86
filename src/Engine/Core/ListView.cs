using System.Collections;

namespace Engine;

/// <summary>
/// A read-only look at a list that the engine keeps, walked by foreach without allocating (the
/// renderer and the input walk components every frame; through IReadOnlyList each walk boxed).
/// </summary>
public sealed class ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) => _list = list;

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
