/*
 * Checks how Globals.Load fills Globals.Levels from Data/levels.xml in the content folder, and
 * when the built-in catalogue is used instead. The catalogue is static state, so the constructor
 * and Dispose both reset it, and xUnit builds a new instance with new temporary folders for each
 * test case. A test puts its catalogue in place through WriteCatalogue or CatalogueFolder, calls
 * Load, and then reads Globals.Levels.
 */
using System.Text;
using Solitaire.Core.Data;

namespace Solitaire.Core.Tests.Data;

/// <summary>
/// Globals is shared by the whole process. xUnit runs the tests of one collection one after
/// another, so no other test of this collection can change it midway.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LevelCatalogueLoadTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly TempFolder content = new();
    private readonly PlatformHost host;

    public LevelCatalogueLoadTests()
    {
        Globals.Reset();
        host = new PlatformHost(data.Path, content.Path);
    }

    public void Dispose()
    {
        Globals.Reset();
        data.Dispose();
        content.Dispose();
    }

    [Fact]
    public void CatalogueIsAbsentBeforeLoad()
    {
        Assert.Null(Globals.Levels);
    }

    [Fact]
    public void PackagedCatalogueListingOnlyNameAndWinRateLoadsWithOtherFiguresZero()
    {
        WriteCatalogue(
            "<?xml version=\"1.0\" encoding=\"utf-8\"?><ArrayOfLevel xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">"
            + "<Level><Name>9</Name><WinRate>0.5</WinRate></Level>"
            + "<Level><WinRate>0.03</WinRate><Extra>x</Extra><Name>4711</Name></Level>"
            + "</ArrayOfLevel>");

        Globals.Load(host);

        var levels = Globals.Levels!;
        Assert.Equal([9, 4711], levels.Select(l => l.Name));
        Assert.Equal([0.5, 0.03], levels.Select(l => l.WinRate));
        Assert.All(levels, l => Assert.Equal(0, l.Attempts + l.Wins + l.MinMoves + l.AvgMoves + l.MinSeconds + l.AvgSeconds));
        // The win rates fall in different classes, 0.03 in Hard and 0.5 in Easy, so each pick has
        // a single candidate and does not depend on the random seed.
        Assert.Equal(4711, levels.GetHardLevel());
        Assert.Equal(9, levels.GetEasyLevel());
    }

    [Fact]
    public void CatalogueWrittenByTheMappingReadsBackFigureForFigure()
    {
        var written = new Levels(1)
        {
            new Level { Name = 3, Attempts = 128, Wins = 7, MinMoves = 88, AvgMoves = 101, MinSeconds = 190, AvgSeconds = 240, WinRate = 7 / 128.0 },
        };
        File.WriteAllBytes(Path.Combine(CatalogueFolder(), "levels.xml"), XmlMapping.ToBytes(written));

        Globals.Load(host);

        var level = Assert.Single(Globals.Levels!);
        Assert.Equal(
            (3, 128, 7, 88, 101, 190, 240, 7 / 128.0),
            (level.Name, level.Attempts, level.Wins, level.MinMoves, level.AvgMoves, level.MinSeconds, level.AvgSeconds, level.WinRate));
        // Difficulty is worked out from the win rate, so it must not be stored beside it.
        Assert.DoesNotContain("Difficulty", Encoding.UTF8.GetString(XmlMapping.ToBytes(written)), StringComparison.Ordinal);
    }

    /// <summary>
    /// In order: no file, an empty file, a wrong root name, a document cut off, and a well-formed
    /// list without levels. Load must not throw for any of them, and the names 0 to 999 identify
    /// the built-in catalogue.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("<?xml version=\"1.0\" encoding=\"utf-8\"?><ArrayOfLevels><Level><Name>1</Name></Level></ArrayOfLevels>")]
    [InlineData("<ArrayOfLevel><Level><Name>1</Name>")]
    [InlineData("<?xml version=\"1.0\" encoding=\"utf-8\"?><ArrayOfLevel />")]
    public void UnusablePackagedCatalogueLeavesTheBuiltInOne(string? document)
    {
        if (document is not null)
        {
            WriteCatalogue(document);
        }

        Globals.Load(host);

        Assert.Equal(Enumerable.Range(0, 1000), Globals.Levels!.Select(l => l.Name));
    }

    [Fact]
    public void ResetForgetsTheCatalogue()
    {
        Globals.Load(host);
        Globals.Reset();
        Assert.Null(Globals.Levels);
    }

    private string CatalogueFolder()
    {
        var folder = Path.Combine(content.Path, "Data");
        Directory.CreateDirectory(folder);
        return folder;
    }

    private void WriteCatalogue(string document) =>
        File.WriteAllText(Path.Combine(CatalogueFolder(), "levels.xml"), document, new UTF8Encoding(true));
}
