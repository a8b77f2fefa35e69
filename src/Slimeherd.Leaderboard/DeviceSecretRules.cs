using System.Security.Cryptography;
using System.Text;

namespace Slimeherd.Leaderboard;

/// <summary>
/// The secret a game sends with its saves and replays, in the header <see cref="Header"/>: device ids are
/// public (every page shows them), so the first secret seen with an id binds the id, and the server keeps
/// only the secret's hash. The secret itself is never logged or stored.
/// </summary>
internal static class DeviceSecretRules
{
    public const string Header = "Slimeherd-Device-Secret";

    public const int MinLength = 32;
    public const int MaxLength = 128;

    /// <summary>Null when <paramref name="secret"/> can be one (32 to 128 letters, digits, "-" or "_"), else the reason it cannot.</summary>
    public static string? Problem(string secret)
    {
        if (secret.Length is < MinLength or > MaxLength)
        {
            return $"the device secret must have {MinLength} to {MaxLength} characters";
        }
        return secret.AsSpan().ContainsAnyExcept(SecretCharacters) ? "the device secret may hold only letters, digits, '-' and '_'" : null;
    }

    /// <summary>
    /// A plain SHA-256: the game's secrets are 256 random bits, which no search can guess from their hash;
    /// a client that chooses a weak secret only weakens its own id.
    /// </summary>
    public static byte[] Hash(string secret) => SHA256.HashData(Encoding.ASCII.GetBytes(secret));

    /// <summary>Whether a secret's hash is the one its id is bound to, in a time that does not tell how much of it matches.</summary>
    public static bool Matches(byte[] bound, byte[] hash) => CryptographicOperations.FixedTimeEquals(bound, hash);

    private static readonly System.Buffers.SearchValues<char> SecretCharacters =
        System.Buffers.SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_");
}
