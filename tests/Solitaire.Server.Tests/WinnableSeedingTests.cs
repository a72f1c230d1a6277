/*
 * Checks the link between the winnability file and the levels chosen for seeding, from both ends.
 * One test seeds a whole database with the default preference and looks each recorded game up in
 * the packaged file; the other builds small files in the temporary folder and questions the
 * function returned by WinnableLevels.Preference directly.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Solitaire.Core.Data;
using Solitaire.Core.Solver;
using Solitaire.Server.Seeding;

namespace Solitaire.Server.Tests;

/// <summary>The computer players' recordings keep to levels the packaged winnability file names winnable.</summary>
public sealed class WinnableSeedingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("solitaire-winnable-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task WithoutAPreferenceOfItsOwnTheServiceRecordsWinnableLevels()
    {
        // No level preference is passed, so the service has to come up with its own. Starting and
        // disposing is enough to have the recordings written.
        await using (var service = await EmbeddedService.StartAsync(folder))
        {
        }

        var winnability = LevelWinnability.ReadFile(Path.Combine(AppContext.BaseDirectory, LevelWinnability.ContentFile));
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, ServicePaths.SqliteFileName)};Mode=ReadOnly");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT level, draw_count FROM ranked_games";
        await using var reader = await command.ExecuteReaderAsync();
        var games = new List<(int Level, int DrawCount)>();
        while (await reader.ReadAsync())
        {
            games.Add((Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture), Convert.ToInt32(reader.GetValue(1), CultureInfo.InvariantCulture)));
        }

        // Assert.All passes on an empty list, so without this line a service that seeded nothing
        // would go unnoticed.
        Assert.NotEmpty(games);
        // Winnability is a matter of level and draw count together: a deal can be winnable with
        // one card per draw and not with three.
        Assert.All(games, game => Assert.True(winnability.IsWinnable(game.Level, game.DrawCount), $"level {game.Level}, draw {game.DrawCount}"));
    }

    /// <summary>
    /// A missing or unreadable file makes every level acceptable, so seeding can go on. With a
    /// readable file a level has to be marked Winnable; Unknown is not enough, as the draw-three
    /// case shows.
    /// </summary>
    [Theory]
    [InlineData("none", true, true)]
    [InlineData("garbage", true, true)]
    [InlineData("file", true, false)]
    public void ThePreferenceIsTheFilesWinnableLevelsAndAnyLevelWithoutAReadableFile(string content, bool prefersLevel5DrawOne, bool prefersLevel5DrawThree)
    {
        var data = Path.Combine(folder, "Data");
        Directory.CreateDirectory(data);
        var path = Path.Combine(folder, LevelWinnability.ContentFile);
        if (content == "garbage")
        {
            // The element is never closed, so the text cannot be parsed as XML.
            File.WriteAllText(path, "<ArrayOfLevel>");
        }
        else if (content == "file")
        {
            // Ten levels numbered from 0, each with a verdict for draw one and one for draw three,
            // so index 5 is level 5: winnable with draw one, unknown with draw three.
            var verdicts = Enumerable.Repeat((SolverVerdict.NotWinnable, SolverVerdict.NotWinnable), 10).ToArray();
            verdicts[5] = (SolverVerdict.Winnable, SolverVerdict.Unknown);
            File.WriteAllBytes(path, XmlMapping.ToBytes(LevelWinnability.From(0, verdicts)));
        }

        var prefer = WinnableLevels.Preference(folder, NullLogger.Instance);

        Assert.Equal(prefersLevel5DrawOne, prefer(5, 1));
        Assert.Equal(prefersLevel5DrawThree, prefer(5, 3));
        // Level 6 is not winnable in the written file, so it is preferred in just the two cases
        // that have no usable file.
        Assert.Equal(content != "file", prefer(6, 1));
    }
}
