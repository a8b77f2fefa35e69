using Slimeherd.LeaderboardBench;

// dotnet run -c Release --project bench/Slimeherd.LeaderboardBench -- fill BOARD ROWS
//                                                                   -- queries BOARD SERVER_DLL [CLIENTS] [SECONDS] [PER_CLIENT_RATE]
//                                                                   -- load BOARD SERVER_DLL [PLAYERS] [SECONDS]
//                                                                   -- verify SERVER_DLL GAME_DLL [REPLAYS] [WORKERS] [TICKS]
// BOARD is a SQLite file or an Npgsql connection string ("Host=...").
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: fill BOARD ROWS | queries BOARD SERVER_DLL [CLIENTS] [SECONDS] | load BOARD SERVER_DLL [PLAYERS] [SECONDS]" +
        " | verify SERVER_DLL GAME_DLL [REPLAYS] [WORKERS] [TICKS]");
    return 2;
}
int Arg(int index, int fallback) => args.Length > index ? int.Parse(args[index]) : fallback;
if (args[0] == "verify")
{
    return await new VerifyRun(args[1], args[2], Arg(3, 28), Arg(4, Math.Max(1, Environment.ProcessorCount / 2)), Arg(5, 3600)).RunAsync();
}
BenchBoard board = BenchBoard.From(args[1]);
switch (args[0])
{
    case "fill":
        BoardFiller.Fill(board, long.Parse(args[2]));
        return 0;
    case "queries":
        await QueryBench.RunAsync(board, args[2], Arg(3, 200), TimeSpan.FromSeconds(Math.Min(Arg(4, 20), 120)), args.Length > 5 ? double.Parse(args[5]) : 0);
        return 0;
    case "load":
        int lost = await new LoadRun(board, args[2], Arg(3, 2000), TimeSpan.FromSeconds(Math.Min(Arg(4, 30), 120))).RunAsync();
        return lost == 0 ? 0 : 1;
    default:
        Console.Error.WriteLine($"unknown command {args[0]}");
        return 2;
}
