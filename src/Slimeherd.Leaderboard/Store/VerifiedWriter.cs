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
    /// Counts the run for its player, unless its seed's run belongs to another device, or this player was
    /// verified this far with it already; keeps it as the player's best verified score when it beats the one
    /// kept. The same run of the same device under an earlier name (the player renamed it) gives way.
    /// </summary>
    public static VerifiedOutcome Write(DbConnection connection, DbTransaction transaction, VerifiedScore run, long reachedAt)
    {
        long seed = VerifiedQueries.SeedKey(run.Seed);
        (string Pid, long Best)? owner = null;
        using (DbCommand find = Command(connection, transaction, VerifiedQueries.RunOwner))
        {
            Add(find, "@game", run.Game);
            Add(find, "@seed", seed);
            using DbDataReader found = find.ExecuteReader();
            if (found.Read())
            {
                owner = (found.GetString(0), found.GetInt64(1));
            }
        }
        if (owner is { } taken && taken.Pid != run.Pid)
        {
            return VerifiedOutcome.RunTaken;
        }
        if (owner is { } mine && mine.Best >= run.Score && PlayerBest(connection, transaction, run) >= run.Score)
        {
            return VerifiedOutcome.AlreadyVerified;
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
        if (keepBest.ExecuteNonQuery() == 0)
        {
            return VerifiedOutcome.NotBetter;
        }
        using DbCommand dropRenamed = Command(connection, transaction, VerifiedQueries.DropRenamed);
        Add(dropRenamed, "@game", run.Game);
        Add(dropRenamed, "@pid", run.Pid);
        Add(dropRenamed, "@seed", seed);
        Add(dropRenamed, "@name", run.Name);
        Add(dropRenamed, "@score", run.Score);
        dropRenamed.ExecuteNonQuery();
        return VerifiedOutcome.NewBest;
    }

    private static long PlayerBest(DbConnection connection, DbTransaction transaction, VerifiedScore run)
    {
        using DbCommand best = Command(connection, transaction, VerifiedQueries.PlayerBest);
        Add(best, "@game", run.Game);
        Add(best, "@pid", run.Pid);
        Add(best, "@name", run.Name);
        return best.ExecuteScalar() is long score ? score : long.MinValue;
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
