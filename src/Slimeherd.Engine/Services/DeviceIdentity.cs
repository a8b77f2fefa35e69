using System.Security.Cryptography;
using Slimeherd.Engine.Core;

namespace Slimeherd.Engine.Services;

/// <summary>
/// This installation's device identifier: 32 random hex digits, made on first use and kept in the
/// stored settings. It tells the leaderboard which rows were saved here. It is not a secret, but it
/// does single the player out, so it is never written to the log.
/// </summary>
/// <remarks>
/// The digits come from the system's cryptographic generator, not from the game's seeded random
/// numbers: two installations started with the same seed must still differ, and making the
/// identifier must not shift the seeded sequence that a replay of a run depends on.
/// </remarks>
public static class DeviceIdentity
{
    public const string SettingsKey = "DeviceId";
    public const int Length = 32;

    public static string Get(SettingsStore settings, GameLog log)
    {
        string stored = settings.GetString(SettingsKey);
        if (IsWellFormed(stored)) return stored;
        if (settings.HasKey(SettingsKey)) log.Warn("the stored device identifier is malformed; this installation gets a new one");
        string made = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Length / 2));
        settings.SetString(SettingsKey, made);
        log.Info("made a device identifier for this installation");
        return made;
    }

    /// <summary>Replaces the identifier with a new one: the leaderboard holds the old one for another device's secret.</summary>
    public static string Renew(SettingsStore settings, GameLog log)
    {
        settings.DeleteKey(SettingsKey);
        log.Warn("the leaderboard holds this device's identifier for another device; this installation takes a new one");
        return Get(settings, log);
    }

    public static bool IsWellFormed(string id) => id.Length == Length && id.All(char.IsAsciiHexDigitLower);
}
