using Npgsql;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>
/// A schema of its own in the test PostgreSQL server named by SLIMEHERD_TEST_POSTGRES (an Npgsql
/// connection string; tools/postgres/test-server.sh starts one and prints it), dropped afterwards.
/// Without that variable the PostgreSQL tests are skipped, each with <see cref="SkipReason"/>.
/// </summary>
public sealed class PostgresTestDatabase : IAsyncDisposable
{
    public const string Variable = "SLIMEHERD_TEST_POSTGRES";

    public static readonly string SkipReason =
        $"PostgreSQL store tests SKIPPED: {Variable} is not set (tools/postgres/test-server.sh start DIR prints a value; .ci/run sets it)";

    private readonly string server;
    private readonly string schema;

    private PostgresTestDatabase(string server, string schema)
    {
        this.server = server;
        this.schema = schema;
        ConnectionString = new NpgsqlConnectionStringBuilder(server) { SearchPath = schema }.ConnectionString;
    }

    public static string? Server => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    /// <summary>The connection string of the new schema: the store's tables are made there.</summary>
    public string ConnectionString { get; }

    /// <summary>A new empty schema; skips the test when no test server is configured.</summary>
    public static async Task<PostgresTestDatabase> CreateAsync()
    {
        Skip.If(Server is null, SkipReason);
        var database = new PostgresTestDatabase(Server!, "test_" + Guid.NewGuid().ToString("N"));
        await Execute(database.server, $"CREATE SCHEMA {database.schema}");
        return database;
    }

    public Task ExecuteAsync(string sql) => Execute(ConnectionString, sql);

    public async ValueTask DisposeAsync()
    {
        await Execute(server, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
    }

    private static async Task Execute(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
