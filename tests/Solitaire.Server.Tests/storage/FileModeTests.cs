/*
 * Starts the service on a folder that is either missing or already there with loose modes, and
 * reads the Unix modes back while the database is in use. The check has to happen while the
 * service runs, because SQLite normally removes the -wal and -shm files when the last connection
 * closes.
 */
using Microsoft.Data.Sqlite;

namespace Solitaire.Server.Tests.Storage;

/// <summary>The SQLite database holds players' e-mails and device keys: its files and folder are its owner's alone.</summary>
public sealed class FileModeTests
{
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// Execute on a folder is the right to enter it, so the owner needs it here (0700) but not on
    /// the files (0600).
    /// </summary>
    private const UnixFileMode OwnerOnlyFolder = OwnerOnlyFile | UnixFileMode.UserExecute;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheDatabaseItsLogAndItsFolderAreOwnerOnly(bool madeLooseBefore)
    {
        // Windows has no Unix modes to read, so there the test passes without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var root = Directory.CreateTempSubdirectory("solitaire-modes-").FullName;
        // One level below the temporary root, so that in the first case the service has to create
        // the folder itself.
        var folder = Path.Combine(root, "GameService");
        var database = Path.Combine(folder, ServicePaths.SqliteFileName);
        try
        {
            if (madeLooseBefore)
            {
                // As an older version left them: world-readable.
                Directory.CreateDirectory(folder);
                File.SetUnixFileMode(folder, OwnerOnlyFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                // SQLite takes a zero-length file as an empty database, so the service can start
                // on it.
                await File.WriteAllBytesAsync(database, []);
                File.SetUnixFileMode(database, OwnerOnlyFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            }

            await using (var service = await EmbeddedService.StartAsync(folder, new Dictionary<string, string?> { ["GameService:SeedComputerPlayers"] = "false" }))
            {
                using var http = new HttpClient();
                using var answer = await http.GetAsync(service.BaseUrl + "/GetUserStats2?name=A&deviceId=someone&email=a%40example.org&cache=1");

                // While a connection is open the write-ahead log and shared-memory index are there beside the file.
                await using var reader = new SqliteConnection($"Data Source={database};Pooling=False");
                await reader.OpenAsync();
                await using var command = reader.CreateCommand();
                command.CommandText = "SELECT count(*) FROM players";
                // The request above created this one player, as seeding is off. SQLite returns
                // counts as 64-bit integers, hence 1L.
                Assert.Equal(1L, await command.ExecuteScalarAsync());
                Assert.Equal(OwnerOnlyFolder, File.GetUnixFileMode(folder));
                foreach (var file in new[] { database, database + "-wal", database + "-shm" })
                {
                    Assert.True(File.Exists(file), file);
                    Assert.Equal(OwnerOnlyFile, File.GetUnixFileMode(file));
                }
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(root, recursive: true);
        }
    }
}
