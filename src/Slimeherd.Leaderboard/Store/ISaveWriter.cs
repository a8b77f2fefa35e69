namespace Slimeherd.Leaderboard;

/// <summary>The one writing connection of a store: writes a batch of saves in one transaction, or throws and writes none.</summary>
internal interface ISaveWriter : IDisposable
{
    void Write(IReadOnlyList<SaveRequest> saves);
}
