using System.Collections;

namespace Slimeherd.Engine.Core;

/// <summary>
/// A list that holds each item once, in the order the items came. Asking whether an item is in it takes
/// no walk of the list, which matters for the engine's long registries (thousands of renderers, colliders
/// and particle systems in a crowded arena) that are asked on every enable.
/// </summary>
/// <remarks>
/// Items taken out leave the list only when it is next read or added to, all together in one pass: a boost's
/// aftermath destroys thousands of parts in a frame, and closing each gap at once moved the rest of the list
/// every time. Every read sees exactly the list that taking them out one by one would have left.
/// </remarks>
internal sealed class OrderedSet<T> : IReadOnlyList<T> where T : Component
{
    private readonly List<T> items = new();
    private readonly HashSet<T> members = new(ByObject.Instance);
    private readonly Predicate<T> hasLeft;
    private int leaving;

    public OrderedSet() => hasLeft = item => !members.Contains(item);

    public int Count => items.Count - leaving;

    public T this[int index] => Items[index];

    public bool Contains(T item) => members.Contains(item);

    /// <summary>Appends <paramref name="item"/> unless it is already in; false if it was.</summary>
    public bool Add(T item)
    {
        // The gaps close first: one taken out and back in must not stand in the list twice.
        if (leaving > 0 && !members.Contains(item)) CloseGaps();
        if (!members.Add(item)) return false;
        items.Add(item);
        return true;
    }

    /// <summary>Takes <paramref name="item"/> out, keeping the order of the rest; false if it was not in.</summary>
    public bool Remove(T item)
    {
        if (!members.Remove(item)) return false;
        leaving++;
        return true;
    }

    public void Clear()
    {
        items.Clear();
        members.Clear();
        leaving = 0;
    }

    public List<T>.Enumerator GetEnumerator() => Items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => Items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => Items.GetEnumerator();

    private List<T> Items
    {
        get
        {
            if (leaving > 0) CloseGaps();
            return items;
        }
    }

    private void CloseGaps()
    {
        items.RemoveAll(hasLeft);
        leaving = 0;
    }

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
