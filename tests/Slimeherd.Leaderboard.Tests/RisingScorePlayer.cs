using System.Net;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>
/// A player for the kill tests: saves a rising score as fast as the server takes it, through whichever
/// server <see cref="Server"/> names at the moment; a save that gets no answer is simply tried again.
/// </summary>
public sealed class RisingScorePlayer(HttpClient http, Func<Uri?> server, int client, string pid, string game)
{
    public int Answered { get; private set; }

    public int Unanswered { get; private set; }

    /// <summary>Plays until <paramref name="stop"/>; returns the best score the server answered "ok" to.</summary>
    public async Task<long> PlayAsync(CancellationToken stop)
    {
        await Task.Yield();
        long best = 0;
        for (long round = 1; !stop.IsCancellationRequested; round++)
        {
            if (server() is not { } address)
            {
                await Task.Delay(20, CancellationToken.None);
                continue;
            }
            long score = round * 1000 + client;
            string str = LeaderboardHost.Join($"K{client}", pid, "1", score.ToString(), "0", game);
            try
            {
                using HttpResponseMessage response = await http.GetAsync(new Uri(address, "/leaderboards/save-score.php?str=" + str), CancellationToken.None);
                await response.Content.ReadAsByteArrayAsync(CancellationToken.None);
                if (response.StatusCode == HttpStatusCode.OK)
                {
                    best = score;
                    Answered++;
                    continue;
                }
            }
            // A connection the kill tears down can also surface as a bare socket or stream error.
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Net.Sockets.SocketException or IOException)
            {
            }
            Unanswered++;
            await Task.Delay(20, CancellationToken.None);
        }
        return best;
    }
}
