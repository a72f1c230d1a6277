/*
 * Tests RankedGameVerifier.Verify, which replays a claimed game, checks it against the opponent's
 * recording if there is one, and answers with a verdict and a reason. Most games come from
 * ComputerRecording; Win and Unfinished are found once by FirstRecording and shared by the tests.
 * Forged or delayed games are made from their text with Insert, Time and Restamp, which rely on
 * the semicolon-separated records with the time in the second field. Refusals are checked by their
 * wording, so a changed message in the verifier breaks tests here.
 */
using System.Globalization;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;

namespace Solitaire.Core.Tests.Online;

public sealed class RankedGameVerifierTests
{
    // A brisk player, so a won game ends well inside the match.
    private static readonly HumanPace Pace = new(3, 1.2, 0.6, 1.0);

    // Recordings found by playing: a win of level 6 with one card per draw, and an unfinished game of the same deal.
    internal static readonly Lazy<ComputerRecording.Recording> Win = new(() => FirstRecording(6, 1, won: true));
    /// <summary>
    /// Made on first use and then kept, so the search runs once even though the parallel test of
    /// the global state reads these two as well.
    /// </summary>
    internal static readonly Lazy<ComputerRecording.Recording> Unfinished = new(() => FirstRecording(6, 1, won: false));

    [Theory]
    [InlineData(6, 1, 1.0)]
    [InlineData(6, 3, 0.7)]
    [InlineData(1102, 3, 0.9)]
    [InlineData(42, 1, 0.5)]
    public void ComputerRecordingsAreAcceptedAsSentChallenges(int level, int drawCount, double attention)
    {
        // One fixed seed for all cases; the level, draw count and attention vary, so won and
        // unfinished games alike have to pass.
        var recording = ComputerRecording.Record(level, drawCount, 3, attention, Pace);

        var verdict = RankedGameVerifier.Verify(new RankedGameClaim(level, recording.GameData, "Sent", 0), null);

        Assert.True(verdict.IsAccepted, verdict.Reason);
        Assert.Equal(drawCount, verdict.DrawCount);
        Assert.Equal(recording.Points, verdict.PlayerPoints);
    }

    [Fact]
    public void AWinAgainstAnUnfinishedRecordingIsAWinAndNothingElse()
    {
        // The same pair of games is claimed three ways, each with the score that belongs to its
        // result. Only the result can therefore be what gets a claim refused, not a mismatched
        // score.
        var verdicts = new[] { "Win", "Lose", "Tie" }.ToDictionary(
            result => result,
            result => RankedGameVerifier.Verify(new RankedGameClaim(6, Win.Value.GameData, result, RankedGameVerifier.ScoreOf(result)!.Value), Unfinished.Value.GameData));

        Assert.True(verdicts["Win"].IsAccepted, verdicts["Win"].Reason);
        Assert.Equal(260, verdicts["Win"].PlayerPoints);
        // The match ends at the moment of the win, not when its time runs out, compared to
        // hundredths of a second.
        Assert.Equal(Win.Value.Seconds, verdicts["Win"].MatchEndSeconds, 2);
        // Only the start of the reason is compared; the wording after it is left open.
        Assert.StartsWith("claimed Lose, but the points at the end of the match", verdicts["Lose"].Reason, StringComparison.Ordinal);
        Assert.False(verdicts["Tie"].IsAccepted);
    }

    [Fact]
    public void TheSameGameOnBothSidesIsATie()
    {
        // Identical texts must give equal points on both sides, so a tie with score 0.5 is the
        // claim that fits. No check for copies may get in the way here.
        var verdict = RankedGameVerifier.Verify(new RankedGameClaim(6, Unfinished.Value.GameData, "Tie", 0.5), Unfinished.Value.GameData);

        Assert.True(verdict.IsAccepted, verdict.Reason);
        Assert.Equal(verdict.PlayerPoints, verdict.OpponentPoints);
    }

    [Fact]
    public void AnOpponentsWinEndsTheMatchAndTheLaterPlayerWinDoesNotCount()
    {
        // The player's game is the opponent's win slowed down by a minute: it comes too late.
        Assert.True(Win.Value.Seconds < 160, "the win leaves room for a slower copy");
        // Records at 0 stay there, so the start record keeps its time. All later ones move by the
        // same 15 seconds, which leaves the gaps between them as they were and gives the pace
        // check nothing new to object to. A win at 120 seconds, for example, comes at 135, after
        // the opponent's win has ended the match.
        var slower = Restamp(Win.Value.GameData, (_, at) => at == 0 ? 0 : at + 15);
        var claimWin = RankedGameVerifier.Verify(new RankedGameClaim(6, slower, "Win", 1), Win.Value.GameData);
        var claimLoss = RankedGameVerifier.Verify(new RankedGameClaim(6, slower, "Lose", 0), Win.Value.GameData);

        Assert.False(claimWin.IsAccepted);
        Assert.True(claimLoss.IsAccepted, claimLoss.Reason);
        Assert.Equal(260, claimLoss.OpponentPoints);
    }

    [Fact]
    public void QuitIsAcceptedFromAnyLegalGameAndSentOnlyWithoutAnOpponent()
    {
        // Quit goes through even though this game is won and the opponent's is not: the points are
        // not held against a player who gave up.
        Assert.True(RankedGameVerifier.Verify(new RankedGameClaim(6, Win.Value.GameData, "Quit", 0), Unfinished.Value.GameData).IsAccepted);
        Assert.Equal(
            "claimed Sent, but the game was played against a recording",
            RankedGameVerifier.Verify(new RankedGameClaim(6, Win.Value.GameData, "Sent", 0), Unfinished.Value.GameData).Reason);
        Assert.Equal(
            "claimed Win, but a game without an opponent's recording ends as Sent",
            RankedGameVerifier.Verify(new RankedGameClaim(6, Win.Value.GameData, "Win", 1), null).Reason);
    }

    [Theory]
    [InlineData(0.10, false)]
    [InlineData(0.155, false)]
    [InlineData(1.5 / 9, true)]
    [InlineData(0.5, true)]
    public void TenActionsInARowTakeAtLeastTheSustainedPaceFloor(double gap, bool accepted)
    {
        // Draws from the stock, each at least the single-gap floor after the last: only the sustained floor tells them apart.
        var text = "sg;0;6;1;\n" + string.Concat(Enumerable.Range(0, 12).Select(index => "dc;" + Math.Round(1 + (index * gap), 2).ToString(CultureInfo.InvariantCulture) + ";;;\n"));

        var verdict = RankedGameVerifier.Verify(new RankedGameClaim(6, text, "Sent", 0), null);

        Assert.Equal(accepted, verdict.IsAccepted);
        if (!accepted)
        {
            Assert.StartsWith("actions faster than a person makes them at record ", verdict.Reason, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Each pair is the name of a forgery, built by the switch below, and a piece of the reason it
    /// must be refused with. Pieces that end in "at record " or "at line " leave the number out, as
    /// it depends on the recording.
    /// </summary>
    public static TheoryData<string, string> Forgeries() => new()
    {
        // A king moved onto an empty foundation.
        { "illegal", "illegal move at record " },
        { "fast", "actions faster than a person makes them at record " },
        { "backwards", "time goes backwards at record " },
        { "late", "lies past the end of the match" },
        { "undo-draw", "undo of a shown card at record " },
        { "false-win", "a win at record " },
        { "early-win", "sooner than the automatic finish brings every card home" },
        { "unknown", "unknown record code \"zz\" at record " },
        { "malformed", "malformed record at line " },
        { "no-start", "the game does not begin with its start record" },
        { "two-starts", "a second start record at record " },
        { "draw-count", "the start record's draw count \"2\" is neither 1 nor 3" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void ForgedGamesAreRefusedWithTheirReason(string forgery, string reason)
    {
        // The forgeries start from a game that is accepted as it stands, so the one change made to
        // it is what causes the refusal.
        var lines = Win.Value.GameData.TrimEnd('\n').Split('\n').ToList();
        var firstMove = lines.FindIndex(line => line.StartsWith("cm;", StringComparison.Ordinal));
        var firstDraw = lines.FindIndex(line => line.StartsWith("dc;", StringComparison.Ordinal));
        // Inserted records mostly borrow the time of a neighbour, so that the order of times stays
        // right and the intended check is the one that answers. "late" removes the wi and ae
        // records before adding a draw at 185 seconds, since the game must not be over by then.
        // "early-win" drops the last two lines and puts a win at the time of the last line kept,
        // leaving no time for the cards to go home. "malformed" has four fields instead of five.
        var text = forgery switch
        {
            "illegal" => Insert(lines, firstMove, "cm;" + Time(lines[firstMove]) + ";1200;pl1;pr7"),
            "fast" => Restamp(Win.Value.GameData, (_, at) => at / 100),
            "backwards" => Insert(lines, firstDraw + 1, "dc;0.5;;;"),
            "late" => string.Join('\n', lines.Where(line => !line.StartsWith("wi;", StringComparison.Ordinal) && !line.StartsWith("ae;", StringComparison.Ordinal))) + "\ndc;185;;;\n",
            "undo-draw" => Insert(lines, firstDraw + 1, "ud;" + (double.Parse(Time(lines[firstDraw]), CultureInfo.InvariantCulture) + 0.2).ToString(CultureInfo.InvariantCulture) + ";;;"),
            "false-win" => Insert(lines, firstDraw + 1, "wi;" + Time(lines[firstDraw]) + ";;;"),
            "early-win" => string.Join('\n', lines.Take(lines.Count - 2)) + "\nwi;" + Time(lines[^3]) + ";;;\n",
            "unknown" => Insert(lines, firstMove, "zz;" + Time(lines[firstMove]) + ";;;"),
            "malformed" => Insert(lines, firstMove, "cm;12;0903;pr7"),
            "no-start" => string.Join('\n', lines.Skip(1)),
            "two-starts" => Insert(lines, 1, lines[0]),
            "draw-count" => string.Join('\n', lines.Skip(1).Prepend("sg;0;6;2;")),
            _ => throw new ArgumentOutOfRangeException(nameof(forgery)),
        };

        // Claimed as Sent without an opponent, so no comparison of points or recordings can cause
        // the refusal.
        var verdict = RankedGameVerifier.Verify(new RankedGameClaim(6, text, "Sent", 0), null);

        Assert.False(verdict.IsAccepted);
        Assert.Contains(reason, verdict.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void LevelsAndDrawCountsMustMatchTheClaimAndTheOpponent()
    {
        // One recording differs from Win in its level and the other only in its draw count, so
        // each of the two comparisons with the opponent is reached on its own.
        var otherDeal = ComputerRecording.Record(7, 1, 3, 1.0, Pace).GameData;
        var otherDraw = ComputerRecording.Record(6, 3, 3, 1.0, Pace).GameData;

        Assert.Equal(
            "level 7 does not match the game's start record (level 6)",
            RankedGameVerifier.Verify(new RankedGameClaim(7, Win.Value.GameData, "Sent", 0), null).Reason);
        Assert.Equal(
            "level 6 does not match the opponent's recording (level 7)",
            RankedGameVerifier.Verify(new RankedGameClaim(6, Win.Value.GameData, "Win", 1), otherDeal).Reason);
        Assert.Equal(
            "draw count 1 does not match the opponent's recording (draw count 3)",
            RankedGameVerifier.Verify(new RankedGameClaim(6, Win.Value.GameData, "Win", 1), otherDraw).Reason);
    }

    /// <summary>
    /// Win goes with 1 and Lose with 0. The game itself is a legal one, so the reason can only come
    /// from the claim's own fields.
    /// </summary>
    [Theory]
    [InlineData("Win", 0.5, "score 0.5 does not go with result Win")]
    [InlineData("Lose", 1, "score 1 does not go with result Lose")]
    [InlineData("Won", 1, "unknown result \"Won\"")]
    public void ResultsAndScoresMustAgree(string result, double score, string reason) =>
        Assert.Equal(reason, RankedGameVerifier.Verify(new RankedGameClaim(6, Win.Value.GameData, result, score), Unfinished.Value.GameData).Reason);

    [Fact]
    public void AnUndoOfAPlainMoveIsReplayed()
    {
        // A move that turned nothing up may be taken back; the card then lies where it was.
        var lines = Unfinished.Value.GameData.TrimEnd('\n').Split('\n').ToList();
        // The search stops one line before the last, because it looks at the following line: an sf
        // record there means that the move turned a card up.
        var plainMove = Enumerable.Range(1, lines.Count - 2).First(index => lines[index].StartsWith("cm;", StringComparison.Ordinal) && !lines[index + 1].StartsWith("sf;", StringComparison.Ordinal));
        var undoAt = double.Parse(Time(lines[plainMove]), CultureInfo.InvariantCulture) + 0.1;
        // The move is made, taken back 0.1 seconds later and made again after another 0.1. For a
        // move at 10 seconds the undo comes at 10.1 and the repeat at 10.2.
        var replayed = lines.Take(plainMove + 1)
            .Append("ud;" + undoAt.ToString(CultureInfo.InvariantCulture) + ";;;")
            .Append(lines[plainMove].Replace(Time(lines[plainMove]), (undoAt + 0.1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal))
            .Concat(lines.Skip(plainMove + 1));
        // The undo and the repeat sit at plainMove + 1 and plainMove + 2, so the records after
        // them are the rest of the old game. They move by 0.2 seconds, which keeps their distance
        // from the repeated move; without that a quick next move could come before it. Restamp
        // also rounds away the noise of the additions.
        var text = Restamp(string.Join('\n', replayed) + "\n", (index, at) => index > plainMove + 2 ? at + 0.2 : at);

        var verdict = RankedGameVerifier.Verify(new RankedGameClaim(6, text, "Sent", 0), null);

        Assert.True(verdict.IsAccepted, verdict.Reason);
    }

    /// <summary>
    /// Tries seeds 0 to 199 in order and returns the first game of the wanted kind. Wins are sought
    /// at attention 1.0 and unfinished games at 0.5; an unfinished game must also have scored, so
    /// that its points are not simply zero. It throws if no seed fits, which fails the tests that
    /// use the recording.
    /// </summary>
    private static ComputerRecording.Recording FirstRecording(int level, int drawCount, bool won)
    {
        for (var seed = 0; seed < 200; seed++)
        {
            var recording = ComputerRecording.Record(level, drawCount, seed, won ? 1.0 : 0.5, Pace);
            if (recording.IsWon == won && (won || recording.Points > 0))
            {
                return recording;
            }
        }

        throw new InvalidOperationException($"no {(won ? "won" : "unfinished")} recording of level {level}");
    }

    private static string Time(string line) => line.Split(';')[1];

    /// <summary>
    /// Works on a copy, so the caller's list and the indexes found in it stay valid.
    /// </summary>
    private static string Insert(List<string> lines, int index, string line)
    {
        var copy = lines.ToList();
        copy.Insert(index, line);
        return string.Join('\n', copy) + "\n";
    }

    /// <summary>
    /// Passes each line's index and time to the function and writes back the result, rounded to
    /// hundredths; the other fields stay as they are, however many there are. The invariant culture
    /// keeps the decimal point on machines that use a comma.
    /// </summary>
    private static string Restamp(string text, Func<int, double, double> time)
    {
        var lines = text.TrimEnd('\n').Split('\n');
        for (var index = 0; index < lines.Length; index++)
        {
            var fields = lines[index].Split(';');
            fields[1] = Math.Round(time(index, double.Parse(fields[1], CultureInfo.InvariantCulture)), 2).ToString(CultureInfo.InvariantCulture);
            lines[index] = string.Join(';', fields);
        }

        return string.Join('\n', lines) + "\n";
    }
}
