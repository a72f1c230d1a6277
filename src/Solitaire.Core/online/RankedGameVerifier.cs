using System.Globalization;
using Solitaire.Core.Engine;

namespace Solitaire.Core.Online;

/// <summary>
/// Checks a posted ranked game before it counts: replays the player's event log, and the opponent's
/// recording it was played against, on boards of this engine and decides whether the claimed result
/// and score are the ones the match would have ended with.
/// </summary>
/// <remarks>
/// <para>What is checked. The log holds exactly one start record ("sg"), first, whose level is the
/// claimed level and whose draw count (1 or 3) is the opponent recording's; every card move ("cm") is
/// legal at its point by the board's own rules (the card can be picked up, lies on the named pile and
/// is accepted by the destination); draws and turn-overs of the waste are possible where they stand;
/// an undo ("ud") never takes back a draw or a move that turned a card face up; time stamps never go
/// backwards, actions are at least <see cref="MinSecondsBetweenActions"/> apart and no
/// <see cref="SustainedActions"/> in a row take less than <see cref="MinSecondsForSustainedActions"/>, and nothing comes
/// after <see cref="MatchSeconds"/> plus <see cref="EndToleranceSeconds"/>; a win ("wi") stands on a
/// won board, no sooner than the board's automatic finish could have brought every card home.</para>
/// <para>The match. Both logs' elapsed times are seconds on one axis (each board's log starts when the
/// match builds its boards). The match ends at the earliest of <see cref="MatchSeconds"/>, the
/// player's win and the opponent's win; points are five per card on the foundations, counting the
/// cards that a running automatic finish has brought home by then. The replay of the opponent ticks
/// once a second, so the claimed result is accepted when it is the result at some end time within
/// <see cref="EndToleranceSeconds"/> of the computed one. More points win ("Win", score 1), fewer
/// lose ("Lose", 0), equal points tie ("Tie", 0.5). A game without an opponent's recording (a sent
/// challenge) must claim "Sent" with score 0; a "Quit" with score 0 is accepted from any legal game,
/// since it can only cost the player who posts it.</para>
/// <para>What is not checked. A deal is a public function of its level number, so a log may have been
/// played with knowledge of the face-down cards; the verifier checks legality and timing, not
/// hidden knowledge.</para>
/// <para>Threads. Each call builds its own simulation boards (<see cref="GameBoardModel.IsSimulation"/>),
/// never starts them, and touches no global state and no process-wide lock, so any number of calls
/// may run at once.</para>
/// </remarks>
public static class RankedGameVerifier
{
    /// <summary>The length of a match in seconds.</summary>
    public const double MatchSeconds = 180;

    /// <summary>How far, in seconds, the end of the match may lie from the computed end (the replay ticks once a second).</summary>
    public const double EndToleranceSeconds = 1.5;

    /// <summary>The shortest time between two actions of a person (card moves, draws, turn-overs, undos).</summary>
    public const double MinSecondsBetweenActions = 0.1;

    /// <summary>
    /// The shortest time in which a person makes <see cref="SustainedActions"/> actions in a row. The
    /// service's fastest computer opponent, paced like a quick person, never takes less than 3.1 s for
    /// ten actions over 6,000 recordings (the calibration tool, tools/Solitaire.FairPlay); half of that
    /// leaves room for people quicker than that model, while a script that plays at the single-gap
    /// floor throughout takes 0.9 s.
    /// </summary>
    public const double MinSecondsForSustainedActions = 1.5;

    /// <summary>The number of actions in a row that <see cref="MinSecondsForSustainedActions"/> bounds.</summary>
    public const int SustainedActions = 10;

    /// <summary>The most records a posted log may hold.</summary>
    public const int MaxRecords = 4000;

    /// <summary>The pause of the automatic finish per card and at its end, as the board's worker keeps it.</summary>
    private static readonly double FinishSecondsPerCard = GameBoardModel.AutoEndCardPace.TotalSeconds;

    private static readonly double FinishPauseSeconds = GameBoardModel.AutoEndFinalPause.TotalSeconds;

    // A log's clock and the worker's thread scheduling may put the win slightly before the modelled end of the finish.
    private const double FinishSlackSeconds = 0.5;

    // Boards of a verification are never started, so no automatic finish runs; this keeps it so whatever the defaults become.
    private static readonly GameBoardServices Services = new()
    {
        RunFinish = _ => Task.CompletedTask,
        Pause = (_, _) => Task.CompletedTask,
        PickRandomLevel = () => 0,
    };

    /// <summary>The score that goes with a result text: "Win" 1, "Tie" 0.5, "Lose", "Sent" and "Quit" 0; none for any other text.</summary>
    public static double? ScoreOf(string? result) => result switch
    {
        "Win" => 1,
        "Tie" => 0.5,
        "Lose" or "Sent" or "Quit" => 0,
        _ => null,
    };

    /// <summary>
    /// Verifies a posted game. <paramref name="opponentGameData"/> is the event-log text of the
    /// recording the game was played against, or none for a sent challenge (a match without an
    /// opponent). Never throws for any text.
    /// </summary>
    /// <returns>An accepted verdict with the points at the end of the match, or a refused one with the reason.</returns>
    public static RankedGameVerdict Verify(RankedGameClaim claim, string? opponentGameData)
    {
        ArgumentNullException.ThrowIfNull(claim);
        if (ScoreOf(claim.Results) is not { } expectedScore)
        {
            return RankedGameVerdict.Refused($"unknown result \"{claim.Results}\"");
        }

        if (claim.Score != expectedScore)
        {
            return RankedGameVerdict.Refused(string.Create(CultureInfo.InvariantCulture, $"score {claim.Score} does not go with result {claim.Results}"));
        }

        var player = GameTimeline.Replay(claim.GameData);
        if (player.Failure is { } failure)
        {
            return RankedGameVerdict.Refused(failure);
        }

        if (player.Level != claim.Level)
        {
            return RankedGameVerdict.Refused($"level {claim.Level} does not match the game's start record (level {player.Level})");
        }

        GameTimeline? opponent = null;
        if (opponentGameData is not null)
        {
            opponent = GameTimeline.Replay(opponentGameData);
            if (opponent.Failure is { } opponentFailure)
            {
                return RankedGameVerdict.Refused("the opponent's recording cannot be replayed: " + opponentFailure);
            }

            if (opponent.Level != player.Level)
            {
                return RankedGameVerdict.Refused($"level {player.Level} does not match the opponent's recording (level {opponent.Level})");
            }

            if (opponent.DrawCount != player.DrawCount)
            {
                return RankedGameVerdict.Refused($"draw count {player.DrawCount} does not match the opponent's recording (draw count {opponent.DrawCount})");
            }
        }

        var end = Math.Min(MatchSeconds, Math.Min(player.WinSeconds ?? double.MaxValue, opponent?.WinSeconds ?? double.MaxValue));
        if (claim.Results == "Quit")
        {
            return Accepted(player, opponent, end, end);
        }

        if (opponent is null)
        {
            return claim.Results == "Sent"
                ? Accepted(player, null, end, end)
                : RankedGameVerdict.Refused($"claimed {claim.Results}, but a game without an opponent's recording ends as Sent");
        }

        if (claim.Results == "Sent")
        {
            return RankedGameVerdict.Refused("claimed Sent, but the game was played against a recording");
        }

        // The result only changes where either board's points change, so the window's ends and the
        // moments around each change within it are every result the window can give.
        var from = Math.Max(0, end - EndToleranceSeconds);
        var to = end + EndToleranceSeconds;
        var candidates = new List<double> { end, from, to };
        foreach (var change in player.Changes.Concat(opponent.Changes))
        {
            if (change.Seconds >= from && change.Seconds <= to)
            {
                candidates.Add(change.Seconds - 0.001);
                candidates.Add(change.Seconds);
                candidates.Add(change.Seconds + 0.001);
            }
        }

        foreach (var moment in candidates)
        {
            if (ResultAt(player, opponent, moment) == claim.Results)
            {
                return Accepted(player, opponent, end, moment);
            }
        }

        var (playerPoints, opponentPoints) = (player.PointsAt(end, inclusive: true), opponent.PointsAt(end, inclusive: false));
        return RankedGameVerdict.Refused(string.Create(
            CultureInfo.InvariantCulture,
            $"claimed {claim.Results}, but the points at the end of the match ({end:0.##} s) give {ResultOf(playerPoints, opponentPoints)} ({playerPoints} to {opponentPoints})"));
    }

    private static RankedGameVerdict Accepted(GameTimeline player, GameTimeline? opponent, double end, double moment) =>
        new(true, "", player.DrawCount, player.PointsAt(moment, inclusive: true), opponent?.PointsAt(moment, inclusive: false) ?? 0, end);

    // The player's records count up to and including the moment; the opponent's replay performs a record once its time has passed.
    private static string ResultAt(GameTimeline player, GameTimeline opponent, double moment) =>
        ResultOf(player.PointsAt(moment, inclusive: true), opponent.PointsAt(moment, inclusive: false));

    private static string ResultOf(int playerPoints, int opponentPoints) =>
        playerPoints > opponentPoints ? "Win" : playerPoints < opponentPoints ? "Lose" : "Tie";

    /// <summary>One log replayed: its level and draw count, the moments its points change, and when it was won.</summary>
    private sealed class GameTimeline
    {
        private GameTimeline(string failure) => Failure = failure;

        private GameTimeline()
        {
        }

        public string? Failure { get; }

        public int Level { get; private set; }

        public int DrawCount { get; private set; }

        public double? WinSeconds { get; private set; }

        public List<(double Seconds, int Points)> Changes { get; } = [];

        public int PointsAt(double seconds, bool inclusive)
        {
            var points = 0;
            foreach (var (at, value) in Changes)
            {
                if (at > seconds || (!inclusive && at == seconds))
                {
                    break;
                }

                points = value;
            }

            return points;
        }

        public static GameTimeline Replay(string? text)
        {
            var records = new List<(int Line, LogEvent Record)>();
            if (ReadRecords(text, records) is { } malformed)
            {
                return new GameTimeline(malformed);
            }

            if (records.Count == 0 || records[0].Record.Event != SolitaireEvent.StartGame)
            {
                return new GameTimeline("the game does not begin with its start record");
            }

            if (records.Skip(1).FirstOrDefault(entry => entry.Record.Event == SolitaireEvent.StartGame) is { Record: not null } second)
            {
                return new GameTimeline($"a second start record at record {second.Line}");
            }

            var start = records[0].Record;
            if (!int.TryParse(start.Parameter1, NumberStyles.None, CultureInfo.InvariantCulture, out var level))
            {
                return new GameTimeline($"the start record's level \"{Shorten(start.Parameter1)}\" is not a level number");
            }

            if (start.Parameter2 is not ("1" or "3"))
            {
                return new GameTimeline($"the start record's draw count \"{Shorten(start.Parameter2)}\" is neither 1 nor 3");
            }

            var timeline = new GameTimeline { Level = level, DrawCount = start.Parameter2 == "1" ? 1 : 3 };
            var board = new GameBoardModel(level, timeline.DrawCount, true, Services);
            try
            {
                return timeline.Perform(board, records) is { } refusal ? new GameTimeline(refusal) : timeline;
            }
            finally
            {
                board.Dispose();
            }
        }

        private string? Perform(GameBoardModel board, List<(int Line, LogEvent Record)> records)
        {
            var previous = 0.0;
            var lastAction = double.NegativeInfinity;
            var recentActions = new Queue<double>(SustainedActions);
            var points = 0;
            double? finishStart = null;
            var finishCards = 0;
            var winRecorded = false;
            foreach (var (line, record) in records)
            {
                var at = record.TimeElapsed;
                if (at < previous)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"time goes backwards at record {line} ({at} s after {previous} s)");
                }

                if (at > MatchSeconds + EndToleranceSeconds)
                {
                    return string.Create(CultureInfo.InvariantCulture, $"record {line} at {at} s lies past the end of the match ({MatchSeconds} s)");
                }

                previous = at;
                if (WinSeconds is not null)
                {
                    // A game won by hand writes its win record right after the move that brought the last card home.
                    if (record.Event == SolitaireEvent.GameOverWin && !winRecorded)
                    {
                        winRecorded = true;
                        continue;
                    }

                    return $"record {line} comes after the win";
                }

                var isAction = record.Event is SolitaireEvent.CardMoveTo or SolitaireEvent.DrawCardToSteamPile or SolitaireEvent.FillDrawPile or SolitaireEvent.Undo;
                if (isAction)
                {
                    if (finishStart is not null)
                    {
                        return $"record {line} acts on the board during its automatic finish";
                    }

                    // Times are written to two decimals; the margin keeps a gap of exactly the minimum from failing on rounding.
                    if (at - lastAction < MinSecondsBetweenActions - 0.0001)
                    {
                        return string.Create(CultureInfo.InvariantCulture, $"actions faster than a person makes them at record {line} ({at - lastAction:0.###} s after the last)");
                    }

                    lastAction = at;
                    if (recentActions.Count == SustainedActions - 1 && recentActions.Dequeue() is var first && at - first < MinSecondsForSustainedActions - 0.0001)
                    {
                        return string.Create(CultureInfo.InvariantCulture, $"actions faster than a person makes them at record {line} ({SustainedActions} actions in {at - first:0.###} s)");
                    }

                    recentActions.Enqueue(at);
                }

                if (PerformOne(board, line, record) is { } refusal)
                {
                    return refusal;
                }

                if (record.Event == SolitaireEvent.GameOverWin)
                {
                    winRecorded = true;
                    if (board.Points == 5 * 52)
                    {
                        WinSeconds = at;
                    }
                    else if (finishStart is { } began && at >= began + (finishCards * FinishSecondsPerCard) + FinishPauseSeconds - FinishSlackSeconds)
                    {
                        WinSeconds = at;
                    }
                    else
                    {
                        return finishStart is null
                            ? $"a win at record {line} on a board that is not won"
                            : $"a win at record {line} sooner than the automatic finish brings every card home";
                    }

                    continue;
                }

                if (record.Event == SolitaireEvent.AutoEnd && finishStart is null)
                {
                    return $"an automatic finish at record {line} on a board that cannot be finished";
                }

                if (board.Points != points)
                {
                    points = board.Points;
                    Changes.Add((at, points));
                }

                // A move that leaves the game safe starts the board's automatic finish: one card home
                // at once and one more per pause, then the final pause and the win.
                if (finishStart is null && points < 5 * 52 && isAction && board.CheckForAutoComplete())
                {
                    finishStart = at;
                    finishCards = 52 - (points / 5);
                    for (var card = 1; card <= finishCards; card++)
                    {
                        Changes.Add((at + ((card - 1) * FinishSecondsPerCard), points + (5 * card)));
                    }
                }
                else if (points == 5 * 52 && WinSeconds is null && finishStart is null)
                {
                    // The last card home by hand ends the game at once.
                    WinSeconds = at;
                }
            }

            if (WinSeconds is null && finishStart is { } started)
            {
                WinSeconds = started + (finishCards * FinishSecondsPerCard) + FinishPauseSeconds;
            }

            return null;
        }

        private static string? PerformOne(GameBoardModel board, int line, LogEvent record)
        {
            switch (record.Event)
            {
                case SolitaireEvent.StartGame:
                case SolitaireEvent.AutoEnd:
                case SolitaireEvent.GameOverWin:
                    return null;
                case SolitaireEvent.CardMoveTo:
                    return Move(board, line, record);
                case SolitaireEvent.ShowFront:
                    return board.GetCardByCode(record.Parameter1) is { showFront: true } shown && shown.cardList?.Name == record.Parameter2
                        ? null
                        : $"turn-up at record {line} does not match the board";
                case SolitaireEvent.DrawCardToSteamPile:
                    if (board.pileDraw.Count == 0)
                    {
                        return $"a draw from an empty stock at record {line}";
                    }

                    board.DrawCardToSteamPileStep();
                    return null;
                case SolitaireEvent.FillDrawPile:
                    if (board.pileDraw.Count > 0 || board.pileSteam.Count == 0)
                    {
                        return $"a turn-over of the waste at record {line} while the stock holds cards or the waste is empty";
                    }

                    board.FillDrawPile();
                    return null;
                case SolitaireEvent.Undo:
                    // The board's own log mirrors the game as it stands; its last action is what the undo takes back.
                    if (RankedUndoRule.UndoWouldHideShownCard(board.GameLog.Items))
                    {
                        return $"undo of a shown card at record {line}";
                    }

                    board.Undo();
                    return null;
                default:
                    return $"unknown record code \"{Shorten(record.Event)}\" at record {line}";
            }
        }

        private static string? Move(GameBoardModel board, int line, LogEvent record)
        {
            var prefix = $"illegal move at record {line}: ";
            if (board.GetCardByCode(record.Parameter1) is not { } card)
            {
                return prefix + $"no card \"{Shorten(record.Parameter1)}\"";
            }

            if (board.GetCardPileByName(record.Parameter2) is not { } pile)
            {
                return prefix + $"no pile \"{Shorten(record.Parameter2)}\"";
            }

            if (!card.showFront || !card.okToDrag)
            {
                return prefix + $"card {card.Name} cannot be picked up";
            }

            if (card.cardList?.Name != record.Parameter3)
            {
                return prefix + $"card {card.Name} does not lie on {Shorten(record.Parameter3)}";
            }

            return board.OnDrop(pile, card, true, false, false) ? null : prefix + $"card {card.Name} cannot go on {pile.Name}";
        }

        private static string? ReadRecords(string? text, List<(int Line, LogEvent Record)> records)
        {
            if (string.IsNullOrEmpty(text))
            {
                return "the game holds no records";
            }

            var line = 0;
            foreach (var content in text.Split(["\r\n", "\r", "\n"], StringSplitOptions.None))
            {
                line++;
                if (content.Length == 0)
                {
                    continue;
                }

                var fields = content.Split(';');
                if (fields.Length != 5
                    || !double.TryParse(fields[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var elapsed)
                    || !double.IsFinite(elapsed))
                {
                    return $"malformed record at line {line}";
                }

                if (records.Count == MaxRecords)
                {
                    return $"the game holds more than {MaxRecords} records";
                }

                records.Add((line, new LogEvent(fields[0], fields[2], fields[3], fields[4], elapsed)));
            }

            return null;
        }

        private static string Shorten(string text) => text.Length <= 16 ? text : text[..16] + "...";
    }
}
