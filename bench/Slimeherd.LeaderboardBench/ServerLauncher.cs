/*
 * Builds the server's command line for a SQLite or Postgres board, starts it on a port the system
 * picks and reads its output until the line naming the address. The caller then owns the running
 * process and must stop it.
 */
using System.Diagnostics;

namespace Slimeherd.LeaderboardBench;

/// <summary>Starts the leaderboard server as a process of its own on the board, as it runs in public.</summary>
public static class ServerLauncher
{
    public static Process Start(BenchBoard board, string serverDll, string[] options, out Uri address)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] database = board.Postgres is null ? ["--db", board.SqlitePath!] : ["--db-env", "SLIMEHERD_BENCH_DATABASE"];
        foreach (string argument in (string[])[serverDll, "--urls", "http://127.0.0.1:0", .. database, .. options])
        {
            start.ArgumentList.Add(argument);
        }
        // The connection string travels in the child's environment; the command line carries only
        // the variable's name.
        if (board.Postgres is not null) start.Environment["SLIMEHERD_BENCH_DATABASE"] = board.Postgres;
        var started = Stopwatch.StartNew();
        Process process = Process.Start(start)!;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            int at = line.IndexOf("listening on ", StringComparison.Ordinal);
            if (at >= 0)
            {
                Console.WriteLine($"server: started on the board in {started.Elapsed.TotalSeconds:0.0} s");
                // 13 is the length of "listening on "; the split drops whatever follows the
                // address.
                address = new Uri(line[(at + 13)..].Split(' ')[0]);
                // Both pipes must still be drained, or the server would block on a write once one
                // filled up.
                _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                _ = process.StandardError.ReadToEndAsync();
                return process;
            }
        }
        throw new InvalidOperationException("the server did not start: " + process.StandardError.ReadToEnd());
    }
}
