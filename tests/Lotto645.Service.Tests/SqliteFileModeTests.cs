/*
 * Opens a SQLite store in a new temporary folder, once from nothing and once over files left
 * readable by others, and checks the Unix modes of the database, its WAL and the folder.
 */
using Lotto645.Service.Storage;

namespace Lotto645.Service.Tests;

/// <summary>The SQLite database and its companions are the user's alone, whatever the umask and whatever an older version left.</summary>
public sealed class SqliteFileModeTests : IDisposable
{
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode Open = Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-sqlmode-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // left 0644 by an older version, with its WAL
    public void The_database_and_its_wal_are_0600(bool leftOpen)
    {
        string db = Path.Combine(_dir, "lotto645.db");
        if (leftOpen)
        {
            using (var first = SqliteStore.Open(db)) { }
            // Pooled connections keep the file open after the store is disposed. Clearing them
            // closes it, so the next Open meets the modes and the empty WAL set here.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            File.SetUnixFileMode(db, Open);
            File.WriteAllBytes(db + "-wal", []);
            File.SetUnixFileMode(db + "-wal", Open);
        }
        // The store stays open during the checks, since SQLite removes the WAL when the last
        // connection closes.
        using var store = SqliteStore.Open(db);
        Assert.Equal(Private, File.GetUnixFileMode(db));
        Assert.True(File.Exists(db + "-wal"));
        Assert.Equal(Private, File.GetUnixFileMode(db + "-wal"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_dir));
    }
}
