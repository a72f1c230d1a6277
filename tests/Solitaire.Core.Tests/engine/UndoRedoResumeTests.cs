/*
 * Checks three ways through recorded actions: Undo takes back the last action in the board's own
 * log, ReDo carries out one given record even against the rules, and Resume replays a whole log
 * but skips what the rules refuse. Many tests take BoardText.Of before an action and expect the
 * same text after the undo. In the records dc is a draw, fd turns the waste over, cm moves a card
 * (code, target pile, source pile), sf turns a card up, ud is an undo and sg the start.
 */
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

public class UndoRedoResumeTests
{
    [Fact]
    public void UndoRightAfterTheStartChangesNothingButTheCount()
    {
        var board = TestBoards.New();
        board.StartGame();
        var before = BoardText.Of(board);

        // With nothing but the start record in the log, the undo is counted but finds no action to
        // take back.
        board.Undo();

        Assert.Equal(before, BoardText.Of(board));
        Assert.Equal(["sg 1102 3"], BoardText.Records(board.GameLog));
        Assert.Equal(1, board.UndoCount);
        Assert.True(board.GameLog.IsLogging);
    }

    [Fact]
    public void UndoOfAMoveThatTurnedACardTakesBackBothRecords()
    {
        var board = TestBoards.New();
        board.StartGame();
        // The eight of clubs on pr6 gives the seven of diamonds from pr2 a place to go. Moving the
        // seven uncovers 0002, so the move writes two records, cm and sf, and one Undo must take
        // back both.
        board.Arrange(("pr6", "0700+"));
        board.DrawCardToSteamPile();
        var beforeMove = BoardText.Of(board);
        Assert.True(board.TryToPlayCardOnPile(board.pileRiver6, board.Card("0603")));
        var notices = board.Notices();

        board.Undo();

        Assert.Equal(beforeMove, BoardText.Of(board));
        Assert.Equal(["sg 1102 3", "dc"], BoardText.Records(board.GameLog));
        Assert.False(board.Card("0002").okToDrag);
        // The whole undo is announced once, so a listener does not see a half undone board.
        Assert.Equal(["changed: pr2 pr6"], notices);

        board.Undo();
        Assert.Empty(board.pileSteam.Cards);
        Assert.Equal(2, board.UndoCount);
    }

    [Fact]
    public void UndoOfARunMoveWithoutATurnPutsTheRunBackInOrder()
    {
        var board = TestBoards.New();
        board.StartGame();
        board.Arrange(("pr5", "0903+ 0800+ 0702+"));
        var before = BoardText.Of(board);
        Assert.True(board.TryToPlayCardOnPile(board.pileRiver7, board.Card("0903")));
        Assert.Equal(2, board.GameLog.Items.Count);

        board.Undo();

        Assert.Equal(before, BoardText.Of(board));
        Assert.Single(board.GameLog.Items);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(3, 5)]
    public void UndoOfADrawPutsTheCardsBackOnTheStockInTheirOrder(int drawCount, int draws)
    {
        var board = TestBoards.New(drawCount: drawCount);
        board.StartGame();
        // The loop runs draws - 1 times; the last draw follows the snapshot. With draws = 5 the
        // undo leaves the start and four draws, which is 5 records. With draws = 1 the waste is
        // empty again and has no top card to check.
        for (var i = 1; i < draws; i++)
        {
            board.DrawCardToSteamPile();
        }

        var before = BoardText.Of(board);
        board.DrawCardToSteamPile();

        board.Undo();

        Assert.Equal(before, BoardText.Of(board));
        Assert.Equal(draws, board.GameLog.Items.Count);
        if (board.pileSteam.Count > 0)
        {
            Assert.True(board.pileSteam.TopCard!.okToDrag);
        }
    }

    [Fact]
    public void UndoOfADrawOfThreeFromAStockOfTwoReturnsExactlyThoseTwo()
    {
        var board = TestBoards.New();
        board.StartGame();
        // Taking 0400 out of the stock leaves 23 cards. Seven draws of three use 21, so the eighth
        // finds two; an undo that put back three would also take a card of the seventh draw.
        board.Arrange(("pr1", "0400+"));
        for (var i = 0; i < 7; i++)
        {
            board.DrawCardToSteamPile();
        }

        var before = BoardText.Of(board);
        var formerTop = board.pileSteam.TopCard!.Name;
        board.DrawCardToSteamPile();
        Assert.Equal(0, board.pileDraw.Count);

        board.Undo();

        Assert.Equal(before, BoardText.Of(board));
        Assert.Equal(2, board.pileDraw.Count);
        Assert.Equal(formerTop, board.pileSteam.TopCard!.Name);
        Assert.True(board.pileSteam.TopCard.okToDrag);
    }

    [Fact]
    public void UndoOfATurnOverRestoresTheWasteCardForCard()
    {
        var board = TestBoards.New();
        board.StartGame();
        // Eight draws of three empty the stock of 24, so the next call turns the waste over
        // instead of drawing and logs fd.
        for (var i = 0; i < 8; i++)
        {
            board.DrawCardToSteamPile();
        }

        var before = BoardText.Of(board);
        board.DrawCardToSteamPile();
        Assert.Equal("fd", board.GameLog.Items[^1].Event);

        board.Undo();

        Assert.Equal(before, BoardText.Of(board));
        Assert.Equal(0, board.pileDraw.Count);
        Assert.Equal(["changed: pd ps"], UndoNotices(board, () => { board.DrawCardToSteamPile(); }));
    }

    [Fact]
    public void UndoAfterAResumeKnowsHowManyCardsEachDrawMoved()
    {
        var played = TestBoards.New();
        // A layout made by hand is not in the log, so both boards need the same one before records
        // are played on them.
        played.Arrange(("pr1", "0400+"));
        var positions = new List<string> { BoardText.Of(played) };
        for (var i = 0; i < 8; i++)
        {
            played.DrawCardToSteamPile();
            positions.Add(BoardText.Of(played));
        }

        var resumed = TestBoards.New();
        resumed.Arrange(("pr1", "0400+"));
        var saved = new EventLog();
        saved.Deserialize(played.GameLog.Serialize());
        resumed.Resume(saved);
        resumed.StartGame();

        // Goes back from the eighth draw, which found two cards, to the first. A dc record holds
        // no card count, so the resumed board must know from its own replay how many cards to
        // return.
        for (var i = 8; i > 0; i--)
        {
            Assert.Equal(positions[i], BoardText.Of(resumed));
            resumed.Undo();
        }

        Assert.Equal(positions[0], BoardText.Of(resumed));
    }

    [Fact]
    public void RepeatedUndoGoesBackToTheDealAndStopsAtTheStartRecord()
    {
        var board = TestBoards.New();
        var dealt = BoardText.Of(board);
        board.StartGame();
        foreach (var step in Level1102Game.Steps.Take(120))
        {
            Assert.True(Level1102Game.Play(board, step), step);
        }

        var undos = 0;
        // A move that turns a card up writes two records, so the log's length does not tell the
        // number of undos: 120 steps must take exactly 120.
        while (board.GameLog.Items.Count > 1)
        {
            board.Undo();
            undos++;
        }

        // One more undo at the start record is counted, giving 121, but changes nothing.
        board.Undo();

        Assert.Equal(120, undos);
        Assert.Equal(121, board.UndoCount);
        Assert.Equal(dealt, BoardText.Of(board));
        Assert.Equal(["sg 1102 3"], BoardText.Records(board.GameLog));
    }

    [Fact]
    public void UndoAfterAResumeNeverTakesBackTheStartRecord()
    {
        var played = TestBoards.New();
        foreach (var step in Level1102Game.Steps.Take(10))
        {
            Level1102Game.Play(played, step);
        }

        var beforeLast = TestBoards.New();
        foreach (var step in Level1102Game.Steps.Take(9))
        {
            Level1102Game.Play(beforeLast, step);
        }

        var resumed = TestBoards.New();
        resumed.Resume(played.GameLog);
        // StartGame comes after Resume, so the start record stands behind the ten resumed steps.
        // The undo has to pass over it and take back the tenth step.
        resumed.StartGame();

        resumed.Undo();

        Assert.Equal(BoardText.Of(beforeLast), BoardText.Of(resumed));
        Assert.Equal("sg 1102 3", BoardText.Records(resumed.GameLog)[^1]);
        Assert.Equal(1102, SolitaireEventLogHelper.GetLevel(resumed.GameLog));
    }

    [Fact]
    public void RedoOfAMoveOverridesTheRulesAndCanKeepTheLogSilent()
    {
        var board = TestBoards.New();

        // The seven of diamonds on the ten of diamonds breaks every rule; a recorded game's move is made anyway.
        board.ReDo(new LogEvent("cm", "0603", "pr1", "pr2"), false);

        // Moving the seven also turns up 0002 below it, although nothing is logged. The false
        // silences the log for this call, and IsLogging is true again afterwards.
        Assert.Equal("0903+ 0603+", BoardText.Pile(board, "pr1"));
        Assert.Equal("0002+", BoardText.Pile(board, "pr2"));
        Assert.Empty(board.GameLog.Items);
        Assert.True(board.GameLog.IsLogging);
    }

    [Fact]
    public void RedoWithLoggingKeptOnRecordsTheDraw()
    {
        var board = TestBoards.New();
        board.GameLog.IsLogging = false;

        // The reverse case: true records the draw although the log was off, and the log is off
        // again afterwards.
        board.ReDo(new LogEvent("dc", "", "", ""), true);

        Assert.Equal(["dc"], BoardText.Records(board.GameLog));
        Assert.False(board.GameLog.IsLogging);
        Assert.Equal(3, board.pileSteam.Count);
    }

    [Fact]
    public void RedoOfTurnOverTurnUpAndUndo()
    {
        var board = TestBoards.New();
        board.DrawCardToSteamPile();
        // 0002 still lies under the seven of diamonds. ReDo turns it up all the same, whereas
        // Resume refuses such a record.
        board.ReDo(new LogEvent("sf", "0002", "pr2", "pr2"), false);
        Assert.True(board.Card("0002").showFront);

        board.ReDo(new LogEvent("fd", "", "", ""), false);
        Assert.Equal(0, board.pileSteam.Count);
        Assert.Equal(24, board.pileDraw.Count);

        // "ud" takes back the last action of the board's own log: the draw.
        var undone = TestBoards.New();
        undone.StartGame();
        undone.DrawCardToSteamPile();
        undone.ReDo(new LogEvent("ud", "", "", ""), false);
        Assert.Equal(BoardText.Of(TestBoards.New()), BoardText.Of(undone));
        Assert.Single(undone.GameLog.Items);
        Assert.Equal(1, undone.UndoCount);
        Assert.True(undone.GameLog.IsLogging);
    }

    /// <summary>
    /// The records name no card (9999, 1304) or no pile (pr9), move a card to the pile it already
    /// lies on, leave fields empty, or carry a code that is unknown or has nothing to carry out
    /// here (sg, ae, wi). CM shows that case matters: as cm, the same fields would move the seven
    /// of diamonds to pr6.
    /// </summary>
    public static TheoryData<string, string, string> ForeignRecords() => new()
    {
        { "cm", "9999", "pr1" },
        { "cm", "0603", "pr9" },
        { "cm", "0603", "pr2" },
        { "cm", "", "" },
        { "sf", "1304", "pr1" },
        { "xx", "0603", "pr1" },
        { "sg", "1102", "3" },
        { "ae", "", "" },
        { "wi", "", "" },
        { "CM", "0603", "pr6" },
    };

    [Theory]
    [MemberData(nameof(ForeignRecords))]
    public void ForeignRecordThatNamesNothingItCanDoChangesNothing(string code, string parameter1, string parameter2)
    {
        var board = TestBoards.New();
        var before = BoardText.Of(board);
        // The source is pr2, where 0603 does lie, so it is the other fields that make the record
        // useless.
        var record = new LogEvent(code, parameter1, parameter2, "pr2");

        board.ReDo(record, true);
        var log = new EventLog();
        log.Items.Add(record);
        board.Resume(log);

        Assert.Equal(before, BoardText.Of(board));
        Assert.Empty(board.GameLog.Items);
    }

    [Fact]
    public void RecordsWithMissingTextsOrNoRecordAtAllDoNotThrow()
    {
        var board = TestBoards.New();
        var before = BoardText.Of(board);
        var broken = new LogEvent("cm", null!, null!, null!);
        var log = new EventLog();
        log.Items.AddRange([broken, null!, new LogEvent(null!, "", "", "")]);

        board.ReDo(broken, true);
        board.Resume(log);
        board.GameLog.Items.AddRange([new LogEvent("sg", "", "", ""), broken, new LogEvent("sf", null!, null!, null!)]);
        board.Undo();
        board.Undo();

        Assert.Equal(before, BoardText.Of(board));
    }

    [Fact]
    public void ResumeOfMovesInAStrangeOrderSkipsWhatTheRulesRefuse()
    {
        var board = TestBoards.New();
        var before = BoardText.Of(board);
        var log = new EventLog();

        // The second move of the game before the first; a move to a foundation of the wrong suit; a move from the stock.
        log.Deserialize("sg;0.2;1102;3;\ncm;24.25;0800;pr4;ps\ncm;25;0002;pl1;pr2\ncm;26;0400;pr5;pd\nsf;27;0002;pr2;pr2\n");
        // The sf record is refused as well, since 0002 is still covered. The sg record is not
        // copied either, so the board's log stays empty.
        board.Resume(log);

        Assert.Equal(before, BoardText.Of(board));
        Assert.Empty(board.GameLog.Items);
    }

    [Fact]
    public void ResumeOfAnEmptyLogDoesNothing()
    {
        var board = TestBoards.New();
        var before = BoardText.Of(board);
        board.Resume(new EventLog());
        Assert.Equal(before, BoardText.Of(board));
        Assert.Empty(board.GameLog.Items);
    }

    [Fact]
    public void ResumeKeepsTheLogOrderWhateverTheTimeStampsAndRecordsTheTurnUpsItCauses()
    {
        var clock = new ManualClock();
        var log = new EventLog(clock);
        log.Add("dc", "", "", "");
        clock.AdvanceSeconds(1);
        // The first draw leaves the nine of clubs on top of the waste. In time stamp order the
        // second draw would cover it before the move could be made.
        var move = new LogEvent("cm", "0800", "pr4", "ps") { TimeStamp = clock.Now.AddSeconds(5) };
        var draw = new LogEvent("dc", "", "", "") { TimeStamp = clock.Now.AddSeconds(2) };
        log.Items.AddRange([move, draw]);

        // In log order: draw, move of the nine of clubs from the waste, draw; the stamps would put the move last.
        var board = TestBoards.New();
        board.Resume(log);

        Assert.Equal(["dc", "cm 0800 pr4 ps", "dc"], BoardText.Records(board.GameLog));
    }

    [Fact]
    public void ResumingRandomRecordsNeverThrows()
    {
        // The fixed seed produces the same records in every run, so a failure can be repeated.
        var pick = new System.Random(7);
        var codes = new[] { "cm", "sf", "dc", "fd", "ud", "sg", "ae", "wi", "zz" };
        var names = new[] { "pr1", "pr4", "pr7", "pl1", "pl3", "pd", "ps", "px", "" };
        for (var game = 0; game < 40; game++)
        {
            var log = new EventLog();
            for (var i = 0; i < 60; i++)
            {
                // Ranks run from 0 to 13 and suits from 0 to 4, one more than the deck has of
                // either, so some codes name no card.
                var card = Card.FormatCode(pick.Next(14), pick.Next(5));
                log.Items.Add(new LogEvent(codes[pick.Next(codes.Length)], card, names[pick.Next(names.Length)], names[pick.Next(names.Length)]));
            }

            var resumed = TestBoards.New(game);
            resumed.Resume(log);
            // The rules are checked on the resumed board. ReDo overrides them, so the replayed
            // board is held to the looser checks at the end of the round.
            Assert.Empty(BoardRuleCheck.Faults(resumed));
            resumed.Undo();
            Assert.Empty(BoardRuleCheck.Faults(resumed));
            var replayed = TestBoards.New(game);
            foreach (var record in log.Items)
            {
                replayed.ReDo(record, pick.Next(2) == 0);
                if (pick.Next(5) == 0)
                {
                    replayed.Undo();
                }
            }

            foreach (var board in new[] { resumed, replayed })
            {
                // Whatever was replayed, the piles must still hold 52 cards in all, and a card's Z
                // must equal its index in its pile.
                Assert.Equal(52, BoardText.PileNames.Sum(name => board.Pile(name).Count));
                Assert.All(BoardText.PileNames, name => Assert.Equal(Enumerable.Range(0, board.Pile(name).Count), board.Pile(name).Cards.Select(c => c.Z)));
            }
        }
    }

    private static List<string> UndoNotices(GameBoardModel board, Action action)
    {
        action();
        // Listening starts after the action, so the list holds the undo's notices and not the
        // action's own.
        var notices = board.Notices();
        board.Undo();
        return notices;
    }
}
