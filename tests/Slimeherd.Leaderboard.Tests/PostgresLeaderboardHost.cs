using Npgsql;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>
/// <see cref="LeaderboardHost"/> on a PostgreSQL schema of its own. Without a test server it starts
/// nothing, and every test that asks it for a game is skipped with the reason.
/// </summary>
public sealed class PostgresLeaderboardHost : LeaderboardHost
{
    private PostgresTestDatabase? database;

    public string ConnectionString => database!.ConnectionString;

    public override async Task InitializeAsync()
    {
        if (PostgresTestDatabase.Server is null)
        {
            return;
        }
        database = await PostgresTestDatabase.CreateAsync();
        await StartAsync(new LeaderboardServerOptions
        {
            PostgresConnectionString = database.ConnectionString, Games = OpenLimits.Games, Limits = OpenLimits.Limits, Log = KeepServerErrors,
        });
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        if (database is not null)
        {
            await database.DisposeAsync();
        }
    }

    public override string NewGame()
    {
        Skip.If(database is null, PostgresTestDatabase.SkipReason);
        return base.NewGame();
    }

    public override long TotalRows()
    {
        using var connection = new NpgsqlConnection(ConnectionString);
        connection.Open();
        using var command = new NpgsqlCommand("SELECT COUNT(*) FROM scores", connection);
        return (long)command.ExecuteScalar()!;
    }
}
