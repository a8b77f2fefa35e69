using System.Buffers;

namespace Slimeherd.Engine.Core;

/// <summary>
/// A copy of a list to walk while the walk itself changes the list (objects destroyed, woken or moved
/// under another parent). The copy lives in a pooled array, so taking one every frame makes no garbage.
/// </summary>
internal readonly struct ListSnapshot<T> : IDisposable where T : class
{
    private readonly T[] items;

    public ListSnapshot(List<T> source) => (items, Count) = Copy(source);

    /// <summary>A copy of a list view, taken without boxing the view.</summary>
    public ListSnapshot(ReadOnlyListView<T> source) => (items, Count) = Copy(source);

    private static (T[] Items, int Count) Copy<TList>(TList source) where TList : IReadOnlyList<T>
    {
        int count = source.Count;
        var items = ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        for (int i = 0; i < count; i++) items[i] = source[i];
        return (items, count);
    }

    public int Count { get; }

    public ReadOnlySpan<T> Items => items.AsSpan(0, Count);

    // Only the part written is cleared: the pool hands out arrays larger than asked for, and clearing all of one
    // for every snapshot (two for each object destroyed) showed in the profile.
    public void Dispose()
    {
        Array.Clear(items, 0, Count);
        ArrayPool<T>.Shared.Return(items);
    }
}
