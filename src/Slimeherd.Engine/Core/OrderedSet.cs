using System.Collections;

namespace Slimeherd.Engine.Core;

/// <summary>
/// A list that holds each item once, in the order the items came. Asking whether an item is in it takes
/// no walk of the list, which matters for the engine's long registries (thousands of renderers, colliders
/// and particle systems in a crowded arena) that are asked on every enable.
/// </summary>
internal sealed class OrderedSet<T> : IReadOnlyList<T> where T : Component
{
    private readonly List<T> items = new();
    private readonly HashSet<T> members = new(ByObject.Instance);

    public int Count => items.Count;

    public T this[int index] => items[index];

    public bool Contains(T item) => members.Contains(item);

    /// <summary>Appends <paramref name="item"/> unless it is already in; false if it was.</summary>
    public bool Add(T item)
    {
        if (!members.Add(item)) return false;
        items.Add(item);
        return true;
    }

    /// <summary>Takes <paramref name="item"/> out, keeping the order of the rest; false if it was not in.</summary>
    public bool Remove(T item)
    {
        if (!members.Remove(item)) return false;
        items.Remove(item);
        return true;
    }

    public void Clear()
    {
        items.Clear();
        members.Clear();
    }

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();

    /// <summary>
    /// Identity, hashed by the part's object: the runtime's own identity hash is slow to make the first time,
    /// and a new part is asked for it at once. Parts of one object share a hash; an object has few of them.
    /// </summary>
    private sealed class ByObject : IEqualityComparer<T>
    {
        public static readonly ByObject Instance = new();

        public bool Equals(T? x, T? y) => ReferenceEquals(x, y);

        public int GetHashCode(T part) => part.Object.Id.GetHashCode();
    }
}
