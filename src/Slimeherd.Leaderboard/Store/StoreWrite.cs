namespace Slimeherd.Leaderboard;

/// <summary>A change to a store, written by its one writer in a batch with others that arrive together (see <see cref="SaveQueue"/>).</summary>
internal abstract record StoreWrite;
