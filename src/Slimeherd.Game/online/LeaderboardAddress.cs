using Slimeherd.Engine.Core;
using Slimeherd.Engine.Services;

namespace Slimeherd.Game;

/// <summary>
/// Where the leaderboard server is: the origin (scheme, host and port) that the three requests go to.
/// The host may set it for the current run (the <c>--leaderboard</c> address, or the server it started
/// inside the game); otherwise it is the stored setting "LeaderboardURL". Without either there is no
/// leaderboard, and the requests fail with a message saying so.
/// </summary>
public static class LeaderboardAddress
{
    public const string SettingsKey = "LeaderboardURL";

    private const string HostKey = "leaderboard-address";

    /// <summary>Uses <paramref name="address"/> for this run without storing it; false (and a log line) when it is not an http(s) address.</summary>
    public static bool UseForThisRun(Runtime runtime, string address)
    {
        var origin = ToOrigin(address);
        if (origin == null)
        {
            runtime.Log.Error($"'{address}' is not an http or https address; the leaderboard has no server");
            return false;
        }
        runtime.HostData[HostKey] = origin;
        return true;
    }

    /// <summary>The origin for this run, or null when none is set.</summary>
    public static string? Get(Runtime runtime)
    {
        if (runtime.HostData.TryGetValue(HostKey, out var kept) && kept is string origin) return origin;
        return Stored(runtime.Settings);
    }

    /// <summary>The origin of the stored setting, or null when none (or no valid one) is stored.</summary>
    public static string? Stored(SettingsStore settings)
    {
        string stored = settings.GetString(SettingsKey);
        return stored.Length > 0 ? ToOrigin(stored) : null;
    }

    /// <summary>"https://host:port" of an absolute http(s) address (any path dropped), or null.</summary>
    public static string? ToOrigin(string address)
    {
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) return null;
        if (uri.UserInfo.Length > 0 || uri.Host.Length == 0) return null;
        return uri.GetLeftPart(UriPartial.Authority);
    }
}
