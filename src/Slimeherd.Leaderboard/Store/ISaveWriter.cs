namespace Slimeherd.Leaderboard;

/// <summary>
/// The one writing connection of a store: writes a batch of saves, device bindings and verified scores in one
/// transaction and returns what each write answers (null for a save), or throws and writes none.
/// </summary>
internal interface ISaveWriter : IDisposable
{
    object?[] Write(IReadOnlyList<StoreWrite> writes);
}
