/*
 * Feeds played, mutated and random event logs to GameBoardModel.Resume, then undoes on the result
 * and asks BoardRuleCheck for faults after each step. Board supplies an unstarted simulation board
 * whose log already holds its start record, and Played lets a ComputerPlayer fill such a log.
 * Mutate damages the lines of a serialised log and Read parses them back. The last test turns to
 * the checker itself, breaking a dealt board in several ways so that an empty fault list can be
 * relied on elsewhere.
 */
using System.Globalization;
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

/// <summary>
/// Logs from saves and from other players are outside input. Whatever such a log holds, resuming it
/// and undoing on the result must leave a board the rules allow (<see cref="BoardRuleCheck"/>), and
/// an untouched log must come back as the very game that wrote it.
/// </summary>
public sealed class BoardRulesFuzzTests
{
    private static readonly string[] PileNames = ["pr1", "pr2", "pr3", "pr4", "pr5", "pr6", "pr7", "pl1", "pl2", "pl3", "pl4", "pd", "ps", "px", ""];

    private static readonly string[] Codes = ["cm", "sf", "dc", "fd", "ud", "sg", "ae", "wi", "zz"];

    // Boards here are never started, so no automatic finish runs: every change is the log's or the undo's.
    private static GameBoardModel Board(int level, int drawCount, ManualClock clock)
    {
        var board = TestBoards.New(level, drawCount, clock, isSimulation: true);
        board.GameLog.Add(SolitaireEvent.StartGame, level.ToString(CultureInfo.InvariantCulture), drawCount.ToString(CultureInfo.InvariantCulture), "");
        return board;
    }

    /// <summary>A game of the computer player, stopped after at most <paramref name="actions"/> actions.</summary>
    private static GameBoardModel Played(int level, int drawCount, int seed, int actions)
    {
        var clock = new ManualClock();
        var board = Board(level, drawCount, clock);
        var player = new ComputerPlayer(board, seed);
        // The count is tested before Step, so no action beyond the limit is made. The loop also
        // ends as soon as the player reports any outcome other than Playing.
        for (var i = 0; i < actions && player.Step() == ComputerGameOutcome.Playing; i++)
        {
            clock.AdvanceSeconds(1);
        }

        return board;
    }

    private static void AssertSound(GameBoardModel board, string context)
    {
        var faults = BoardRuleCheck.Faults(board);
        Assert.True(faults.Count == 0, context + ":\n" + string.Join("\n", faults) + "\n" + BoardText.Of(board));
    }

    [Theory]
    [InlineData(1102, 3)]
    [InlineData(6, 1)]
    [InlineData(2024, 3)]
    [InlineData(77, 1)]
    public void AnUntouchedLogResumesToTheSameBoardAndUndoesBackToTheDeal(int level, int drawCount)
    {
        var played = Played(level, drawCount, seed: level, actions: 120);
        AssertSound(played, "played");
        var text = played.GameLog.Serialize();

        var resumed = Board(level, drawCount, new ManualClock());
        resumed.Resume(Read(text));

        Assert.Equal(BoardText.Of(played), BoardText.Of(resumed));
        var dealt = BoardText.Of(TestBoards.New(level, drawCount, isSimulation: true));
        // Undoes until only the start record is left. The cap of 400 ends the loop should an undo
        // fail to shorten the log, and the comparison with the fresh deal below then decides.
        for (var undo = 0; undo < 400 && resumed.GameLog.Items.Count > 1; undo++)
        {
            resumed.Undo();
            AssertSound(resumed, $"after undo {undo + 1}");
        }

        Assert.Equal(dealt, BoardText.Of(resumed));
    }

    [Fact]
    public void ResumingAndUndoingMutatedLogsOfRealGamesKeepsTheRules()
    {
        // A fixed seed repeats the same rounds on each run, so the round number and log text in a
        // failure message are enough to find the case again.
        var random = new Random(20261224);
        // The five games are played once and their lines kept; 300 rounds then use each game 60
        // times. The level plus one is the player's seed.
        var games = new[] { (1102, 3), (6, 1), (2024, 3), (77, 1), (5000, 3) }
            .Select(game => (game.Item1, game.Item2, Lines: Played(game.Item1, game.Item2, game.Item1 + 1, 150).GameLog.Serialize().Split('\n', StringSplitOptions.RemoveEmptyEntries)))
            .ToList();
        for (var round = 0; round < 300; round++)
        {
            var (level, drawCount, lines) = games[round % games.Count];
            // Mutate edits the list it is given, so it gets a copy; otherwise damage would pile up
            // in the stored game from round to round.
            var text = string.Join('\n', Mutate(random, [.. lines])) + "\n";
            var context = $"round {round}, level {level}, log:\n{text}";

            var board = Board(level, drawCount, new ManualClock());
            board.Resume(Read(text));
            AssertSound(board, context + "\nresumed");

            // Draws 0 to 11 undos, so some rounds go straight from the first resume to the second.
            for (var undo = random.Next(0, 12); undo > 0; undo--)
            {
                board.Undo();
                AssertSound(board, context + "\nundone");
            }

            // The rules hold on for play after the resume too.
            board.Resume(Read(string.Join('\n', Mutate(random, [.. lines]))));
            // The second log lands on a board that has already been resumed and undone, so Resume
            // must cope with a board that is not freshly dealt.
            AssertSound(board, context + "\nresumed again");
        }
    }

    [Fact]
    public void ResumingAndUndoingRandomRecordsKeepsTheRules()
    {
        var random = new Random(7);
        for (var game = 0; game < 200; game++)
        {
            var log = new EventLog();
            for (var i = random.Next(1, 120); i > 0; i--)
            {
                // Code, card and piles are drawn independently, so most records describe moves no
                // real game would make. The damaged logs of the test above stay closer to real
                // play.
                log.Items.Add(new LogEvent(Codes[random.Next(Codes.Length)], RandomCard(random), PileNames[random.Next(PileNames.Length)], PileNames[random.Next(PileNames.Length)]));
            }

            // Even games draw one card and odd games three, each on its own level from 1 to 200.
            var board = Board(1 + game, 1 + (2 * (game % 2)), new ManualClock());
            board.Resume(log);
            AssertSound(board, $"game {game}\n{log.Serialize()}\nresumed");
            for (var undo = random.Next(0, 30); undo > 0; undo--)
            {
                board.Undo();
                AssertSound(board, $"game {game}\n{log.Serialize()}\nundone");
            }
        }
    }

    [Fact]
    public void TheCheckerFindsEveryKindOfBrokenBoard()
    {
        // Deals a new board for each kind of damage, so one fault cannot hide or cause another,
        // and returns what the checker finds.
        string[] Broken(Action<GameBoardModel> damage)
        {
            var board = TestBoards.New(isSimulation: true);
            damage(board);
            return [.. BoardRuleCheck.Faults(board)];
        }

        // The undamaged board must give no faults, or the checks below could be met by faults that
        // were there all along.
        Assert.Empty(Broken(_ => { }));
        Assert.Contains(Broken(board => board.pileLake1.Add(board.pileRiver7.TopCard)), fault => fault.StartsWith("pl1:", StringComparison.Ordinal) && fault.Contains("out of order", StringComparison.Ordinal));
        Assert.Contains(Broken(board => board.pileRiver1.Add(board.pileRiver7.TopCard)), fault => fault.Contains("may not lie on", StringComparison.Ordinal));
        // Turning the top card down can be reported in either of two ways, so both wordings are
        // accepted.
        Assert.Contains(Broken(board => board.pileRiver7.TopCard!.showFront = false), fault => fault.Contains("no face-up card", StringComparison.Ordinal) || fault.Contains("face down on", StringComparison.Ordinal));
        Assert.Contains(Broken(board => board.pileDraw.TopCard!.showFront = true), fault => fault.Contains("face up on the stock", StringComparison.Ordinal));
        // Clearing cardList takes the card out of its pile without putting it in another, so the
        // count falls short of the full deck.
        Assert.Contains(Broken(board => board.pileDraw.TopCard!.cardList = null), fault => fault.Contains("cards on the piles", StringComparison.Ordinal));
        Assert.Contains(Broken(board => board.pileRiver7.TopCard!.Z = 9), fault => fault.Contains("says place 9", StringComparison.Ordinal));
        // Makes the top card of one pile a twin of another by number, suit and name. The total
        // stays the same, so the fault has to come from the repeated name.
        Assert.Contains(Broken(board =>
        {
            var top = board.pileRiver7.TopCard!;
            (top.cardNumber, top.cardType) = (board.pileRiver6.TopCard!.cardNumber, board.pileRiver6.TopCard!.cardType);
            top.Name = board.pileRiver6.TopCard!.Name;
        }), fault => fault.Contains("lies twice", StringComparison.Ordinal));
    }

    private static EventLog Read(string text)
    {
        var log = new EventLog();
        log.Deserialize(text);
        return log;
    }

    /// <summary>
    /// The upper bounds are exclusive: numbers run from -1 to 13 and suits from -1 to 4. A
    /// foundation holds numbers 0 to 12, so -1 and 13 name cards that do not exist.
    /// </summary>
    private static string RandomCard(Random random) => Card.FormatCode(random.Next(-1, 14), random.Next(-1, 5));

    /// <summary>
    /// Makes one to five edits in place and returns the same list. Positions start at 1, so the
    /// start record stays, and the loop stops early once it is the only line left.
    /// </summary>
    private static List<string> Mutate(Random random, List<string> lines)
    {
        for (var n = random.Next(1, 6); n > 0 && lines.Count > 1; n--)
        {
            var at = random.Next(1, lines.Count);
            var fields = lines[at].Split(';');
            switch (random.Next(8))
            {
                case 0:
                    lines.RemoveAt(at);
                    break;
                case 1:
                    // The copied line can come from anywhere after the start record, so a move may
                    // be repeated next to itself or far from its place.
                    lines.Insert(at, lines[random.Next(1, lines.Count)]);
                    break;
                case 2:
                    var other = random.Next(1, lines.Count);
                    (lines[at], lines[other]) = (lines[other], lines[at]);
                    break;
                // Field 2 is the card and field 3 the first pile of a five-field record. With any
                // other field count this case and the next fall through to default, which cuts the
                // log.
                case 3 when fields.Length == 5:
                    fields[2] = RandomCard(random);
                    lines[at] = string.Join(';', fields);
                    break;
                case 4 when fields.Length == 5:
                    fields[3] = PileNames[random.Next(PileNames.Length)];
                    lines[at] = string.Join(';', fields);
                    break;
                case 5:
                    // Inserts an undo record carrying the time of the line it is placed before, or
                    // 0 if that line has no time field.
                    lines.Insert(at, "ud;" + (fields.Length > 1 ? fields[1] : "0") + ";;;");
                    break;
                case 6:
                    lines.Insert(at, Codes[random.Next(Codes.Length)] + ";1;" + RandomCard(random) + ";" + PileNames[random.Next(PileNames.Length)] + ";" + PileNames[random.Next(PileNames.Length)]);
                    break;
                // Reached by a draw of 7 and by cases 3 and 4 when their guard fails. It drops
                // everything from this line on, as a log that ends early would.
                default:
                    lines.RemoveRange(at, lines.Count - at);
                    break;
            }
        }

        return lines;
    }
}
