using System.Collections;

namespace Slimeherd.Engine.Core;

/// <summary>
/// A read-only window on a list whose foreach walks the list's own struct enumerator, so the engine's
/// lists (children, components) can be walked every frame without boxing an enumerator each time.
/// </summary>
public readonly struct ReadOnlyListView<T> : IReadOnlyList<T>
{
    private readonly List<T> list;

    public ReadOnlyListView(List<T> list) => this.list = list;

    public int Count => list.Count;

    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
