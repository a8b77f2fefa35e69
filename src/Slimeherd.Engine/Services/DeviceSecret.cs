using System.Security.Cryptography;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Services;

/// <summary>
/// This installation's device secret: 64 random hex digits (256 bits from the system's cryptographic
/// generator), made on first use and kept in the stored settings. The device identifier is public (every
/// leaderboard page shows it), so the leaderboard binds an identifier to the first secret it sees with it and
/// takes saves and replays for that identifier only with that secret. The secret is sent in a request header
/// and never written to the log, shown, or put in an address.
/// </summary>
public static class DeviceSecret
{
    public const string SettingsKey = "DeviceSecret";

    /// <summary>The request header that carries it.</summary>
    public const string Header = "Slimeherd-Device-Secret";

    public const int Length = 64;

    public static string Get(SettingsStore settings, GameLog log)
    {
        string stored = settings.GetString(SettingsKey);
        if (IsWellFormed(stored)) return stored;
        if (settings.HasKey(SettingsKey)) log.Warn("the stored device secret is malformed; this installation makes a new one");
        string made = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Length / 2));
        settings.SetString(SettingsKey, made);
        log.Info("made a device secret for this installation");
        return made;
    }

    public static bool IsWellFormed(string secret) => secret.Length == Length && secret.All(char.IsAsciiHexDigitLower);

    /// <summary>The header to send with a request that speaks for this device.</summary>
    public static IReadOnlyDictionary<string, string> Headers(SettingsStore settings, GameLog log) =>
        new Dictionary<string, string> { [Header] = Get(settings, log) };
}
