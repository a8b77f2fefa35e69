/*
 * Answers page, rank and row-count questions straight from the scores table with simple SQL, as a
 * reference for checking faster answers. Each public method opens its own connection from the
 * supplied factory and disposes it before returning. Only the abstract ADO.NET types are used, so
 * the same code serves any provider whose SQL accepts these queries. Page lists its rows first and
 * then ranks each one with a separate query, outside a transaction, so the board must not change
 * during a comparison.
 */
using System.Data.Common;

namespace Slimeherd.Leaderboard.Tests;

/// <summary>
/// The board as the plain queries give it: a page by LIMIT and OFFSET over the whole order, each
/// position and rank by counting every higher score. What the fast answers must equal.
/// </summary>
internal sealed class PlainBoard(Func<DbConnection> connect)
{
    /// <summary>
    /// Equal scores are ordered by when they were reached, then by id, which keeps the page order
    /// fixed. The offset is computed as a long, so a huge page number cannot overflow it.
    /// </summary>
    public IReadOnlyList<ScoreRow> Page(string game, int page)
    {
        using DbConnection connection = Open();
        using DbCommand command = Command(connection, """
            SELECT name, score, level, pid, locale FROM scores WHERE game = @game
            ORDER BY score DESC, reached_at, id LIMIT 9 OFFSET @offset
            """, ("game", game), ("offset", page * 9L));
        var rows = new List<(string Name, long Score, int Level, string Pid, string Locale)>();
        // The reader is closed before the rank queries run on the same connection, as Npgsql does
        // not allow a second command while one is being read.
        using (DbDataReader reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetInt32(2), reader.GetString(3), reader.GetString(4)));
            }
        }
        return rows.Select(row => new ScoreRow(row.Name, row.Score, row.Level, (int)Rank(connection, game, row.Score), row.Pid, row.Locale)).ToList();
    }

    public long Rank(string game, long score)
    {
        using DbConnection connection = Open();
        return Rank(connection, game, score);
    }

    public long Rows(string game)
    {
        using DbConnection connection = Open();
        using DbCommand command = Command(connection, "SELECT COUNT(*) FROM scores WHERE game = @game", ("game", game));
        return Convert.ToInt64(command.ExecuteScalar());
    }

    public void Execute(string sql, params (string Name, object Value)[] parameters)
    {
        using DbConnection connection = Open();
        using DbCommand command = Command(connection, sql, parameters);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Counts strictly higher scores, so ties share a rank: with 500, 300 and 300 stored, 300 gets
    /// 1 + 1 = 2.
    /// </summary>
    private static long Rank(DbConnection connection, string game, long score)
    {
        using DbCommand command = Command(connection, "SELECT 1 + COUNT(*) FROM scores WHERE game = @game AND score > @score", ("game", game), ("score", score));
        return Convert.ToInt64(command.ExecuteScalar());
    }

    /// <summary>
    /// The factory must give a closed connection that the caller may dispose.
    /// </summary>
    private DbConnection Open()
    {
        DbConnection connection = connect();
        connection.Open();
        return connection;
    }

    private static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        DbCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach ((string name, object value) in parameters)
        {
            DbParameter parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }
}
