/*
 * Serialises a valid object of each saved type, damages the bytes and loads them back through
 * PlatformHost.LoadFile. The tests differ in the object and the random seed they hand to Fuzz,
 * which calls Mutate for each damaged copy and judges the outcome. A load may succeed or fail with
 * one of three exception types. For event logs, a load that succeeds is also resumed on a board
 * and checked against the rules.
 */
using System.Text;
using System.Xml;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Data;

/// <summary>
/// Damaged save files (random bytes, valid documents with bytes flipped, cut or spliced) must fail with
/// one of the documented load failures, never with anything else, and never hang.
/// </summary>
public sealed class SaveFileFuzzTests : IDisposable
{
    /// <summary>
    /// Mutate picks its damage by round modulo five, so 250 cases give 50 of each kind.
    /// </summary>
    private const int CasesPerType = 250;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void DamagedUserFilesFailCleanly() => Fuzz(new User { Email = "a@example.invalid", LeagueRank = 4 }, 11);

    [Fact]
    public void DamagedScoresFilesFailCleanly() =>
        Fuzz(new Scores { new(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Local)) { Name = 3, Wins = 2, FastestTime = 99 }, new() { Name = 4 } }, 12);

    [Fact]
    public void DamagedEventLogFilesFailCleanly()
    {
        var log = new EventLog();
        log.Deserialize("sg;0.21;1102;3;\ncm;20.67;0903;pr7;pr1\ndc;23.73;;;\n");
        Fuzz(log, 13, loaded =>
        {
            // A damaged log that still loads is a game to resume: the board must keep to the rules.
            var board = new GameBoardModel(1102, 3, true, new GameBoardServices { Clock = new ManualClock() });
            board.Resume(loaded);
            Assert.Empty(BoardRuleCheck.Faults(board));
            board.Undo();
            Assert.Empty(BoardRuleCheck.Faults(board));
        });
    }

    [Fact]
    public void DamagedChallengeSettingsAndAwardFilesFailCleanly()
    {
        Fuzz(new Challenges { new() { Name = "Bob", GamesData = "sg;0;1;1;\n", Score = 2.5, CreateDate = new DateTime(2026, 5, 5, 5, 5, 5, DateTimeKind.Local) } }, 14);
        Fuzz(new Settings(), 15);
        Fuzz(new List<string> { "Win", "First Wins" }, 16);
    }

    /// <summary>
    /// The valid object is serialised once, and each case overwrites the same file with a newly
    /// damaged copy. The fixed seed makes a failing case repeat with the same bytes. The check runs
    /// only when the load succeeds, because some damage leaves a readable document.
    /// </summary>
    private void Fuzz<T>(T valid, int seed, Action<T>? check = null)
    {
        var host = new PlatformHost(folder.Path);
        var random = new System.Random(seed);
        var document = XmlMapping.ToBytes(valid);
        var path = host.PathOf("fuzz.xml");
        for (var i = 0; i < CasesPerType; i++)
        {
            var input = Mutate(document, random, i);
            File.WriteAllBytes(path, input);
            var loaded = default(T);
            var failure = Record.Exception(() => loaded = host.LoadFile<T>("fuzz.xml"));
            Assert.True(
                failure is null or InvalidOperationException or InvalidDataException or XmlException,
                $"case {i} ({Encoding.UTF8.GetString(input)}): {failure}");
            if (failure is null)
            {
                check?.Invoke(loaded!);
            }
        }
    }

    private static byte[] Mutate(byte[] document, System.Random random, int round)
    {
        switch (round % 5)
        {
            case 0:
                var noise = new byte[random.Next(0, 300)];
                random.NextBytes(noise);
                return noise;
            case 1:
                // The edit works on a copy because the same document array serves all later
                // rounds.
                var flipped = (byte[])document.Clone();
                for (var n = random.Next(1, 6); n > 0; n--)
                {
                    // A position can be drawn twice and a new byte can equal the old one, so at
                    // most five bytes change and sometimes none.
                    flipped[random.Next(flipped.Length)] = (byte)random.Next(256);
                }

                return flipped;
            case 2:
                // The upper bound is exclusive, so at least the last byte is missing; a draw of 0
                // gives an empty file.
                return document[..random.Next(document.Length)];
            case 3:
                var text = Encoding.UTF8.GetString(document);
                var at = random.Next(text.Length);
                string[] pieces = ["<", ">", "&", "&amp;", "\"", "xsi:nil=\"true\"", "<Name>", "</Items>", "<![CDATA[", "\0", "\uD800", "-", "9999999999999999999999", "NaN"];
                return Encoding.UTF8.GetBytes(text[..at] + pieces[random.Next(pieces.Length)] + text[at..]);
            default:
                var first = random.Next(document.Length);
                var second = random.Next(document.Length);
                var (from, to) = first < second ? (first, second) : (second, first);
                // Moves the block between the cuts to the end and keeps the length: with cuts 2
                // and 5, ABCDEFGH becomes ABFGHCDE. Equal cuts change nothing.
                return [.. document[..from], .. document[to..], .. document[from..to]];
        }
    }
}
