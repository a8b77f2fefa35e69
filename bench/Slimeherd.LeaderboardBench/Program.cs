using Slimeherd.LeaderboardBench;

// dotnet run -c Release --project bench/Slimeherd.LeaderboardBench -- fill BOARD ROWS
//                                                                   -- queries BOARD SERVER_DLL [CLIENTS] [SECONDS] [PER_CLIENT_RATE]
//                                                                   -- load BOARD SERVER_DLL [PLAYERS] [SECONDS]
// BOARD is a SQLite file or an Npgsql connection string ("Host=...").
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: fill BOARD ROWS | queries BOARD SERVER_DLL [CLIENTS] [SECONDS] | load BOARD SERVER_DLL [PLAYERS] [SECONDS]");
    return 2;
}
BenchBoard board = BenchBoard.From(args[1]);
int Arg(int index, int fallback) => args.Length > index ? int.Parse(args[index]) : fallback;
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
