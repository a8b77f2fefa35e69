using System.Data.Common;

namespace Slimeherd.Leaderboard;

/// <summary>
/// The writes of device secrets and verified runs on a store's writing connection, inside the transaction of
/// its batch: the same statements for SQLite and PostgreSQL (<see cref="VerifiedQueries"/>).
/// </summary>
internal static class VerifiedWriter
{
    /// <summary>Binds the id when it is free; returns the hash it is bound to.</summary>
    public static byte[] Bind(DbConnection connection, DbTransaction transaction, DeviceBinding binding, long at)
    {
        using (DbCommand bind = Command(connection, transaction, VerifiedQueries.BindDevice))
        {
            Add(bind, "@pid", binding.Pid);
            Add(bind, "@hash", binding.SecretHash);
            Add(bind, "@at", at);
            bind.ExecuteNonQuery();
        }
        using DbCommand read = Command(connection, transaction, VerifiedQueries.DeviceSecret);
        Add(read, "@pid", binding.Pid);
        return (byte[])read.ExecuteScalar()!;
    }

    /// <summary>
    /// Counts the run for its player, unless its seed's run belongs to another device or was verified this far
    /// already; keeps it as the player's best verified score when it beats the one kept.
    /// </summary>
    public static VerifiedOutcome Write(DbConnection connection, DbTransaction transaction, VerifiedScore run, long reachedAt)
    {
        long seed = VerifiedQueries.SeedKey(run.Seed);
        using (DbCommand owner = Command(connection, transaction, VerifiedQueries.RunOwner))
        {
            Add(owner, "@game", run.Game);
            Add(owner, "@seed", seed);
            using DbDataReader found = owner.ExecuteReader();
            if (found.Read())
            {
                if (found.GetString(0) != run.Pid)
                {
                    return VerifiedOutcome.RunTaken;
                }
                if (found.GetInt64(1) >= run.Score)
                {
                    return VerifiedOutcome.AlreadyVerified;
                }
            }
        }
        using (DbCommand keepRun = Command(connection, transaction, VerifiedQueries.KeepRun))
        {
            Add(keepRun, "@game", run.Game);
            Add(keepRun, "@seed", seed);
            Add(keepRun, "@pid", run.Pid);
            Add(keepRun, "@score", run.Score);
            keepRun.ExecuteNonQuery();
        }
        using DbCommand keepBest = Command(connection, transaction, VerifiedQueries.KeepBest);
        Add(keepBest, "@game", run.Game);
        Add(keepBest, "@pid", run.Pid);
        Add(keepBest, "@name", run.Name);
        Add(keepBest, "@score", run.Score);
        Add(keepBest, "@level", run.Pickups);
        Add(keepBest, "@continues", run.Continues);
        Add(keepBest, "@locale", run.Locale);
        Add(keepBest, "@reached", reachedAt);
        Add(keepBest, "@bucket", ScoreBuckets.Of(run.Score));
        Add(keepBest, "@seed", seed);
        Add(keepBest, "@replay", run.Replay);
        return keepBest.ExecuteNonQuery() > 0 ? VerifiedOutcome.NewBest : VerifiedOutcome.NotBetter;
    }

    /// <summary>The score as a save: the board of every score holds the verified score too, though its bare save never came.</summary>
    public static SaveRequest AsSave(VerifiedScore run) => new(run.Game, run.Pid, run.Name, run.Pickups, run.Score, 0, run.Locale);

    private static DbCommand Command(DbConnection connection, DbTransaction transaction, string sql)
    {
        DbCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    private static void Add(DbCommand command, string name, object value)
    {
        DbParameter parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
