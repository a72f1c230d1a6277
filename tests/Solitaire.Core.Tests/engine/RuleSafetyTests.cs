/*
 * Checks that a foundation card with another on top stays put, both for a drop by the player and
 * for a move read from a log, and that records are taken by their place in the log when time
 * stamps run backwards. The first three tests play part of the scripted game and compare BoardText
 * snapshots of boards. The last one needs no board and hands made-up records to InGameStreaks.
 */
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

/// <summary>Moves of the player and resumed moves obey the same rules, and resume follows the log's order.</summary>
public class RuleSafetyTests
{
    /// <summary>
    /// Each step must be accepted, so a failing setup names the step at which it stopped instead of
    /// giving a wrong board.
    /// </summary>
    private static GameBoardModel AfterSteps(int steps, ManualClock? clock = null)
    {
        var board = TestBoards.New(Level1102Game.Level, Level1102Game.DrawCount, clock);
        board.StartGame();
        foreach (var step in Level1102Game.Steps.Take(steps))
        {
            Assert.True(Level1102Game.Play(board, step), step);
        }

        return board;
    }

    private static Card BuriedFoundationCard(GameBoardModel board)
    {
        foreach (var name in (string[])["pl1", "pl2", "pl3", "pl4"])
        {
            var cards = board.Pile(name).Cards;
            if (cards.Count >= 2)
            {
                return cards[^2];
            }
        }

        throw new InvalidOperationException("no foundation holds two cards");
    }

    [Fact]
    public void ABuriedFoundationCardCannotBeMovedByThePlayer()
    {
        // Step 47 is 0203>pl4, so pl4 then holds 0003, 0103 and 0203, and the buried card is 0103.
        var board = AfterSteps(47);
        var buried = BuriedFoundationCard(board);
        var before = BoardText.Of(board);

        foreach (var name in BoardText.PileNames)
        {
            Assert.False(board.TryToPlayCardOnPile1(board.Pile(name), buried), name);
        }

        // With no pile named the board looks for one itself, and it must find none for this card.
        Assert.False(board.TryToPlayCardOnPile(null, buried));
        Assert.False(buried.okToDrag);
        Assert.Equal(before, BoardText.Of(board));
        BoardRules.AssertSound(board);
    }

    [Fact]
    public void ResumeRefusesAMoveOfABuriedFoundationCardAsPlayDoes()
    {
        var played = AfterSteps(47);
        var buried = BuriedFoundationCard(played);
        var log = new EventLog();
        // Copying the records into a separate log keeps the moves added below out of the played
        // game.
        log.Items.AddRange(played.GameLog.Items);
        foreach (var cascade in (string[])["pr1", "pr2", "pr3", "pr4", "pr5", "pr6", "pr7"])
        {
            log.Items.Add(new LogEvent(SolitaireEvent.CardMoveTo, buried.Name, cascade, buried.cardList!.Name));
        }

        var resumed = TestBoards.New(Level1102Game.Level, Level1102Game.DrawCount);
        resumed.Resume(log);

        // Equal boards mean that all seven added moves were passed over, whichever cascade they
        // named.
        Assert.Equal(BoardText.Of(played), BoardText.Of(resumed));
        BoardRules.AssertSound(resumed);
    }

    [Fact]
    public void ResumeKeepsTheLogOrderWhenTheClockWasSetBack()
    {
        var clock = new ManualClock();
        var played = TestBoards.New(Level1102Game.Level, Level1102Game.DrawCount, clock);
        played.StartGame();
        // With 46 steps the clock goes back at index 23, so the later half is stamped earlier than
        // the first and sorting by time would swap the halves.
        var steps = Level1102Game.Steps.Take(46).ToArray();
        for (var i = 0; i < steps.Length; i++)
        {
            // The end of summer time half way through the game.
            clock.Advance(i == steps.Length / 2 ? TimeSpan.FromHours(-1) : TimeSpan.FromSeconds(3));
            Assert.True(Level1102Game.Play(played, steps[i]), steps[i]);
        }

        var resumed = TestBoards.New(Level1102Game.Level, Level1102Game.DrawCount);
        resumed.Resume(played.GameLog);

        Assert.Equal(BoardText.Of(played), BoardText.Of(resumed));
        Assert.Equal(played.MoveCount(), resumed.MoveCount());
        BoardRules.AssertSound(resumed);
    }

    [Fact]
    public void StreakWalksFollowTheLogOrderNotTheTimeStamps()
    {
        var start = new DateTime(2026, 10, 25, 2, 59, 0, DateTimeKind.Local);

        // Five moves, each turning a card up; the clock goes back an hour after the first.
        List<LogEvent> Pairs(TimeSpan setBack)
        {
            var records = new List<LogEvent>();
            for (var i = 0; i < 5; i++)
            {
                // Only the first pair keeps its time, so with a set-back of an hour it has the
                // latest stamp of all ten records.
                var stamp = start.AddSeconds(i) - (i > 0 ? setBack : TimeSpan.Zero);
                records.Add(new(SolitaireEvent.CardMoveTo, $"080{i % 4}", "pr4", $"pr{i + 1}") { TimeStamp = stamp });
                records.Add(new(SolitaireEvent.ShowFront, $"010{i % 4}", $"pr{i + 1}", $"pr{i + 1}") { TimeStamp = stamp });
            }

            return records;
        }

        var steady = Pairs(TimeSpan.Zero);
        var setBack = Pairs(TimeSpan.FromHours(1));

        // Without this check two missing awards would pass as equal.
        Assert.NotNull(InGameStreaks.AwardFor(steady));
        Assert.Equal(InGameStreaks.AwardFor(steady), InGameStreaks.AwardFor(setBack));
        Assert.Same(setBack[^1], InGameStreaks.NewestFirst(setBack)[0]);
        Assert.Same(setBack[0], InGameStreaks.NewestFirst(setBack)[^1]);
    }
}
