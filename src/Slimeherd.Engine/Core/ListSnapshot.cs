using System.Buffers;

namespace Slimeherd.Engine.Core;

/// <summary>
/// A copy of a list to walk while the walk itself changes the list (objects destroyed, woken or moved
/// under another parent). The copy lives in a pooled array, so taking one every frame makes no garbage.
/// </summary>
internal readonly struct ListSnapshot<T> : IDisposable where T : class
{
    private readonly T[] items;

    public ListSnapshot(IReadOnlyList<T> source)
    {
        Count = source.Count;
        items = ArrayPool<T>.Shared.Rent(Math.Max(1, Count));
        for (int i = 0; i < Count; i++) items[i] = source[i];
    }

    public int Count { get; }

    public ReadOnlySpan<T> Items => items.AsSpan(0, Count);

    public void Dispose() => ArrayPool<T>.Shared.Return(items, clearArray: true);
}
