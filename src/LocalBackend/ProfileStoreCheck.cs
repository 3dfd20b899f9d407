using System.Globalization;
using Microsoft.Data.Sqlite;

namespace LocalBackend;

/// <summary>Checks the stored profiles before the store opens them, so a damaged file is never written over.</summary>
public static class ProfileStoreCheck
{
    public const string FileName = "profiles.db";

    /// <summary>
    /// Nothing to do for a new store; a file that is empty, not a database or fails SQLite's own check is renamed
    /// aside (with its journal) and reported.
    /// </summary>
    /// <exception cref="ProfileStoreDamagedException">The stored profiles are damaged; the message names both files.</exception>
    public static void EnsureSound(string? dataFolder, TimeProvider? time = null)
    {
        if (dataFolder == null)
            return;
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
            return;
        if (Problem(path) is not { } problem)
            return;
        var stamp = (time ?? TimeProvider.System).GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{path}.damaged-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        File.Move(path, aside);
        foreach (var suffix in new[] { "-journal", "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix);
        }
        throw new ProfileStoreDamagedException(
            $"The stored profiles '{path}' are damaged ({problem}): kept them aside as '{aside}', nothing was written over them.", aside);
    }

    private static string? Problem(string path)
    {
        // A store SQLite never finished making holds nothing either, but an emptied one held the players: keep it.
        if (new FileInfo(path).Length == 0)
            return "the file is empty";
        var source = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            // Read-write so a journal left by a write cut short is rolled back as SQLite does, not taken for damage.
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString();
        try
        {
            using var connection = new SqliteConnection(source);
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var lines = new List<string>();
            using (var reader = check.ExecuteReader())
            {
                while (reader.Read())
                    lines.Add(reader.GetString(0));
            }
            return lines is ["ok"] ? null : $"SQLite's check says: {string.Join("; ", lines.Take(3))}";
        }
        catch (SqliteException e)
        {
            return e.Message.Replace("SQLite Error ", "SQLite error ", StringComparison.Ordinal).TrimEnd('.');
        }
    }
}
