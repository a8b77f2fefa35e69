using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Slimeherd.LeaderboardBench;

/// <summary>The board a measurement runs on: a SQLite file or a PostgreSQL connection string, and the plain SQL it can be read with.</summary>
public sealed record BenchBoard(string? SqlitePath, string? Postgres)
{
    public const string Game = "slimeherd";

    public static BenchBoard From(string value) =>
        value.StartsWith("Host=", StringComparison.OrdinalIgnoreCase) ? new(null, value) : new(Path.GetFullPath(value), null);

    public Slimeherd.Leaderboard.LeaderboardServerOptions Options(Slimeherd.Leaderboard.LeaderboardLimits limits, string url = "http://127.0.0.1:0") => new()
    {
        Urls = [url],
        DatabasePath = SqlitePath,
        PostgresConnectionString = Postgres,
        Limits = limits,
    };

    public DbConnection Connect()
    {
        DbConnection connection = Postgres is null
            ? new SqliteConnection($"Data Source={SqlitePath};Mode=ReadOnly;Pooling=False")
            : new NpgsqlConnection(Postgres);
        connection.Open();
        return connection;
    }

    public static object? Scalar(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        using DbCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.CommandTimeout = 600;
        foreach ((string name, object value) in parameters)
        {
            DbParameter parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command.ExecuteScalar();
    }

    /// <summary>A score as players make them: mostly a few thousand, a long tail up to hundreds of millions, many ties low down.</summary>
    public static long PlayerScore(Random random)
    {
        if (random.Next(20) == 0)
        {
            return random.Next(0, 100);
        }
        double normal = Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());
        return (long)Math.Exp(9 + 2.2 * normal);
    }
}
