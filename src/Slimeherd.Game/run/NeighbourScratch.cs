namespace Slimeherd.Game;

/// <summary>The working lists of one neighbour search; each thread that searches the grid at once has its own.</summary>
internal sealed class NeighbourScratch
{
    public int[] Found { get; private set; } = new int[64];

    public int[] Merging { get; private set; } = new int[64];

    public int[] Run { get; private set; } = new int[64];

    public void EnsureSize(int size)
    {
        if (Found.Length >= size) return;
        Found = new int[size];
        Merging = new int[size];
        Run = new int[size];
    }

    /// <summary>The merged list becomes the found one; the old found list is the next merge's space.</summary>
    public void SwapFound() => (Found, Merging) = (Merging, Found);
}
