namespace Slimeherd.Leaderboard;

/// <summary>
/// Binds a device id to the hash of the first secret sent with it. Written, it answers the hash the id is
/// bound to: this one when the id was free, the earlier one otherwise.
/// </summary>
internal sealed record DeviceBinding(string Pid, byte[] SecretHash) : StoreWrite;
