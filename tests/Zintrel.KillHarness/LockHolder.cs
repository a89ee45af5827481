/*
 * Takes the write lock of a SQLite file, prints "locked", sleeps for the given seconds, then
 * commits and prints "released".
 */
using Microsoft.Data.Sqlite;

namespace ZT.KillHarness;

/// <summary>`lock DB SECONDS`: another program (a database browser, a backup) holding the services file's write lock.</summary>
internal static class LockHolder
{
    public static int Run(string dbPath, double seconds)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = dbPath, Mode = SqliteOpenMode.ReadWrite, Pooling = false };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using (var begin = connection.CreateCommand())
        {
            // IMMEDIATE takes the write lock now; a plain BEGIN would put it off until a first
            // write, which never comes here.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        Console.Out.WriteLine("locked");
        // Flushed so that a caller waiting for the line starts only once the lock is held.
        Console.Out.Flush();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        using (var commit = connection.CreateCommand())
        {
            commit.CommandText = "COMMIT";
            commit.ExecuteNonQuery();
        }
        Console.Out.WriteLine("released");
        return 0;
    }
}
