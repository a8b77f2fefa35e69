using Microsoft.Data.Sqlite;

namespace Slimeherd.Leaderboard;

/// <summary>
/// The reads of a page on one SQLite reader, in its read transaction when it has one. The counts are
/// walked here, a level at a time: in the process, three small range reads cost less than one statement
/// that adds them up.
/// </summary>
internal sealed class SqliteBoardSnapshot(SqliteReader reader, SqliteTransaction? transaction) : IBoardSnapshot
{
    private const string Counts = "SELECT key, rows FROM score_counts WHERE game = @game AND level = @level AND key BETWEEN @first AND @last AND rows > 0 ORDER BY key DESC";

    public Task<(long Bucket, long Above)?> SpotAsync(string game, long offset)
    {
        (long Key, long Above)? spot = Locate(game, 0, long.MinValue, long.MaxValue, offset, 0);
        spot = spot is { } octave ? Locate(game, 1, octave.Key << 7, ScoreBuckets.LastGroupOf(octave.Key), offset, octave.Above) : null;
        spot = spot is { } group ? Locate(game, 2, group.Key << 5, ScoreBuckets.LastBucketOf(group.Key), offset, group.Above) : null;
        return Task.FromResult(spot);
    }

    public Task<(List<ScoreRow> Rows, long AboveFirst)> RowsAsync(string game, long highest, long skip, int take)
    {
        SqliteCommand command = Command(BoardQueries.Rows, game);
        command.Parameters.AddWithValue("@highest", highest);
        command.Parameters.AddWithValue("@skip", skip);
        command.Parameters.AddWithValue("@take", take);
        using SqliteDataReader rows = command.ExecuteReader();
        var page = new List<ScoreRow>(take);
        long aboveFirst = 0;
        while (rows.Read())
        {
            page.Add(new ScoreRow(rows.GetString(0), rows.GetInt64(1), rows.GetInt32(2), 0, rows.GetString(3), rows.GetString(4)));
            aboveFirst = rows.GetInt64(5);
        }
        return Task.FromResult((page, aboveFirst));
    }

    // The key of the level whose running count, best first, passes offset, and the rows above it.
    private (long Key, long Above)? Locate(string game, int level, long first, long last, long offset, long above)
    {
        SqliteCommand command = Command(Counts, game);
        command.Parameters.AddWithValue("@level", level);
        command.Parameters.AddWithValue("@first", first);
        command.Parameters.AddWithValue("@last", last);
        using SqliteDataReader counts = command.ExecuteReader();
        while (counts.Read())
        {
            long rows = counts.GetInt64(1);
            if (above + rows > offset)
            {
                return (counts.GetInt64(0), above);
            }
            above += rows;
        }
        return null;
    }

    private SqliteCommand Command(string sql, string game)
    {
        SqliteCommand command = reader.Command(sql, transaction);
        command.Parameters.AddWithValue("@game", game);
        return command;
    }
}
