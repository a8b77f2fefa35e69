using Microsoft.Data.Sqlite;

namespace Slimeherd.Leaderboard;

/// <summary>What the SQLite store does with whole files: tell damage, set a damaged file aside, make a backup.</summary>
internal static class SqliteFiles
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static readonly string[] Companions = ["", "-wal", "-shm", "-journal"];

    public static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase;

    /// <summary>Renames the file and its companions to "FILE.damaged-N" (the first N not taken); returns the new name.</summary>
    public static string SetAside(string fullPath)
    {
        SqliteConnection.ClearAllPools();
        for (int n = 1; ; n++)
        {
            string keptAs = $"{fullPath}.damaged-{n}";
            if (Companions.Any(suffix => File.Exists(keptAs + suffix)))
            {
                continue;
            }
            foreach (string suffix in Companions.Where(suffix => File.Exists(fullPath + suffix)))
            {
                File.Move(fullPath + suffix, keptAs + suffix);
            }
            return keptAs;
        }
    }

    /// <summary>
    /// Copies the database of <paramref name="source"/> in one read transaction (a consistent copy, while
    /// writers go on) to "FILE.partial", then renames it to <paramref name="file"/>.
    /// </summary>
    public static void Backup(SqliteConnection source, string file)
    {
        string fullPath = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        string partial = fullPath + ".partial";
        File.Delete(partial);
        using (var destination = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Pooling = false }.ToString()))
        {
            destination.Open();
            source.BackupDatabase(destination);
            SqliteSchema.Execute(destination, "PRAGMA journal_mode = DELETE");
        }
        File.Move(partial, fullPath, overwrite: true);
    }
}
