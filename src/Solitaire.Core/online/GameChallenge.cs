using System.ComponentModel;
using System.Globalization;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Progress;

namespace Solitaire.Core.Online;

/// <summary>
/// One head-to-head match: the local player plays a deal for at most <see cref="MaxGameInSeconds"/>
/// while another player's recorded game of the same deal is replayed on a second board. The match
/// counts both players' points, ends when either board is won or the time is up, and decides the
/// result ("Win", "Lose", "Tie", "Sent"; "Quit" when left after <see cref="MinGametoCountAsLoss"/>).
/// </summary>
/// <remarks>
/// <para>
/// Refusals. A match is built only from a challenge whose recorded game has exactly one readable
/// "sg" record: the level and draw count of both boards are the ones that record deals, and a
/// challenge whose non-zero <see cref="Challenge.Level"/> disagrees is refused. A refused match stays
/// in "PreSetUp" with no boards, and <see cref="RefusalReason"/> says why; it is never played on
/// another deal.
/// </para>
/// <para>
/// The opponent's board is a simulation: it counts no attempt and records nothing into the player's
/// score records, statistics or awards. The player's board follows the ranked undo rule
/// (<see cref="GameBoardModel.UndoKeepsShownCards"/>).
/// </para>
/// <para>
/// Results kept. A ranked match keeps its result in a <see cref="RankedResultOutbox"/> so no result
/// is lost to a failed post or a killed program: from <see cref="MinGametoCountAsLoss"/> seconds of
/// play on, a provisional "Quit" (refreshed every <see cref="ProvisionalRefreshSeconds"/> s); at the
/// end, the real result in its place. A void match keeps nothing.
/// </para>
/// <para>
/// Threads. The match and its two boards belong to the frame loop's thread, where the boards'
/// automatic finish runs too, so a win announced by a board ends the match there. The end happens
/// exactly once, whichever comes first (time up, a win, a quit), and a later end of any kind does nothing.
/// </para>
/// </remarks>
public sealed class GameChallenge : IGameBoard, INotifyPropertyChanged, IDisposable
{
    /// <summary>Length of a match in seconds.</summary>
    public const int MaxGameInSeconds = 180;

    /// <summary>Seconds of play after which leaving an unfinished match counts as a loss ("Quit").</summary>
    public const int MinGametoCountAsLoss = 45;

    /// <summary>The name shown for the local player unless the challenge names them.</summary>
    public const string DefaultPlayer1Name = "You";

    /// <summary>The challenge's result when the opponent's recording broke the rules: no one wins.</summary>
    public const string VoidResult = "Void";

    /// <summary>How often, in seconds of play, the provisional "Quit" of a running match is written again with the game so far.</summary>
    public const int ProvisionalRefreshSeconds = 15;

    private readonly IClock clock;
    private readonly int level;
    private readonly RankedResultOutbox? outbox;
    private readonly string matchId = Guid.NewGuid().ToString("N");
    private double provisionalKeptAt = double.NegativeInfinity;
    private bool ended;
    private string gameState = "PreSetUp";
    private DateTime lastTick = DateTime.MinValue;
    private string results = "?";
    private string player1Name = DefaultPlayer1Name;
    private double scoreValue;
    private RankedResult? result;

    /// <summary>Builds the match from the challenge with the boards' default services.</summary>
    public GameChallenge(Challenge? challenge)
        : this(challenge, GameBoardServices.Default)
    {
    }

    /// <summary>Builds the match with the given board services, keeping its results in <see cref="RankedResultOutbox.Current"/>.</summary>
    public GameChallenge(Challenge? challenge, GameBoardServices services)
        : this(challenge, services, RankedResultOutbox.Current)
    {
    }

    /// <summary>
    /// Builds the match: both boards for the level and draw count of the recording's "sg" record,
    /// both games started, the replay clock started, state "SetUp". Without a challenge, or with one
    /// that is refused (see the remarks), nothing is built and the state stays "PreSetUp". Results of
    /// a ranked match are kept in <paramref name="outbox"/> (none: not kept).
    /// </summary>
    public GameChallenge(Challenge? challenge, GameBoardServices services, RankedResultOutbox? outbox)
    {
        ArgumentNullException.ThrowIfNull(services);
        clock = services.Clock;
        this.outbox = outbox;
        Challenge = challenge;
        if (challenge is null)
        {
            RefusalReason = "There is no challenge to play.";
            return;
        }

        var recording = ReadRecording(challenge.GamesData, clock);
        RefusalReason = Refusal(challenge, recording);
        if (RefusalReason is not null)
        {
            DiagnosticLog.Warning($"Ranked match {challenge.Id} refused: {RefusalReason}");
            return;
        }

        if (string.IsNullOrEmpty(challenge.Results))
        {
            challenge.Results = "Attempting...";
        }

        if (!string.IsNullOrEmpty(challenge.OpponentName))
        {
            player1Name = challenge.OpponentName;
        }

        level = SolitaireEventLogHelper.GetLevel(recording);
        var drawCount = SolitaireEventLogHelper.DrawCount(recording);
        GameBoardModel1 = new GameBoardModel(level, drawCount, false, services) { UndoKeepsShownCards = true };
        GameBoardModel2 = new GameBoardModel(level, drawCount, true, services);
        GameBoardModel1.PropertyChanged += Board1_PropertyChanged;
        GameBoardModel2.PropertyChanged += Board2_PropertyChanged;
        GameBoardModel1.Changed += Board1_Changed;
        GameBoardModel2.Changed += Board2_Changed;
        GameBoardModel1.StartGame();
        GameBoardModel2.StartGame();
        Player_Replay = new Player_Replay(GameBoardModel2, recording);
        GameState = "SetUp";
    }

    /// <summary>Raised with "GameState", "Results", "Player1Points" or "Player2Points".</summary>
    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>The local player's board; none when the match was not built.</summary>
    public GameBoardModel? GameBoardModel1 { get; }

    /// <summary>The opponent's board, driven by the replay; none when the match was not built.</summary>
    public GameBoardModel? GameBoardModel2 { get; }

    /// <summary>The challenge being played; the match writes its <see cref="Challenge.Results"/>.</summary>
    public Challenge? Challenge { get; }

    /// <summary>Replays the challenge's recorded game on the opponent's board; none when the match was not built.</summary>
    public Player_Replay? Player_Replay { get; }

    /// <summary>Why the match was not built (no challenge, no or unreadable recording, level mismatch); none when it was.</summary>
    public string? RefusalReason { get; }

    /// <summary>True when both boards exist and the match can be played.</summary>
    public bool IsBuilt => GameBoardModel1 is not null;

    /// <summary>The level both boards deal; the one the recording's "sg" record names.</summary>
    public int Level => level;

    /// <summary>"PreSetUp", "SetUp", "Game", "Pause" or "GameOver". Every write notifies "GameState".</summary>
    public string GameState
    {
        get => gameState;
        set
        {
            gameState = value;
            OnPropertyChanged(nameof(GameState));
        }
    }

    /// <summary>The result line shown to the player ("You Wins!", " Tie!", "Challenge Sent", "Quit"); "?" until the end.</summary>
    public string Results
    {
        get => results;
        set
        {
            results = value;
            OnPropertyChanged(nameof(Results));
        }
    }

    /// <summary>The name shown for the local player: "You", or the challenge's opponent name.</summary>
    public string Player1Name
    {
        get => player1Name;
        set => player1Name = value;
    }

    /// <summary>The name of the player whose game is replayed.</summary>
    public string? Player2Name => Challenge?.ChallengerName;

    /// <summary>The local board's points (5 per card on the foundations).</summary>
    public int Player1Points => GameBoardModel1?.Points ?? 0;

    /// <summary>The opponent board's points.</summary>
    public int Player2Points => GameBoardModel2?.Points ?? 0;

    /// <summary>The value posted to the service: 1 win, 0.5 tie, 0 loss, quit or sent challenge.</summary>
    public double score => scoreValue;

    /// <summary>
    /// The time left, as "{minutes:D2}:{seconds:D2}" of 180 s minus the local board's elapsed time:
    /// "02:59" shortly after the start, "00:00" in the last second, "00:-05" past the end.
    /// </summary>
    public string TimeElapsed
    {
        get
        {
            var left = TimeSpan.FromSeconds(MaxGameInSeconds) - (GameBoardModel1?.ElapsedTime ?? TimeSpan.Zero);
            return string.Format(CultureInfo.InvariantCulture, "{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds, left.Milliseconds);
        }
    }

    /// <summary>True once the match has ended (by <see cref="EndGame"/> or by a counted quit).</summary>
    public bool IsEnded => ended;

    /// <summary>True when the opponent's recording broke the rules; the match then ends as <see cref="VoidResult"/> and counts for no one.</summary>
    public bool IsVoid { get; private set; }

    /// <summary>
    /// The result to post once the match has ended with a result the service takes ("Win", "Lose",
    /// "Tie", "Sent" or "Quit"), under the player's own name; none before the end, for a void match
    /// and for a challenge whose type is not ranked (<see cref="IsRankedType"/>).
    /// </summary>
    public RankedResult? Result => result;

    /// <summary>True for a challenge the service rates: type "Ranked", or no type.</summary>
    public static bool IsRankedType(Challenge? challenge) =>
        challenge is not null && (string.IsNullOrEmpty(challenge.Type) || challenge.Type == "Ranked");

    /// <summary>Sets the state to "Game".</summary>
    public void Start()
    {
        if (IsBuilt && !IsEnded)
        {
            GameState = "Game";
        }
    }

    /// <summary>Pauses both boards, then sets the state to "Pause". The clocks keep running.</summary>
    public void Pause()
    {
        if (!IsBuilt || IsEnded)
        {
            return;
        }

        GameBoardModel1!.Pause();
        GameBoardModel2!.Pause();
        GameState = "Pause";
    }

    /// <summary>Continues both boards, then sets the state to "Game".</summary>
    public void Continue()
    {
        if (!IsBuilt || IsEnded)
        {
            return;
        }

        GameBoardModel1!.Continue();
        GameBoardModel2!.Continue();
        GameState = "Game";
    }

    /// <summary>
    /// Advances the match, once per frame: in "Game", at most once a second, performs the opponent's
    /// due records; a broken recording ends the match as void; past 180 s of the local board's time
    /// the match ends.
    /// </summary>
    public void Tick()
    {
        if (GameState != "Game")
        {
            return;
        }

        var now = clock.Now;
        if ((now - lastTick).TotalSeconds < 1.0)
        {
            return;
        }

        lastTick = now;
        Player_Replay!.replayTimerThread_Tick(this);
        var played = GameBoardModel1!.ElapsedTime.TotalSeconds;
        if (Player_Replay.IsBroken || played > MaxGameInSeconds)
        {
            EndGame();
            return;
        }

        if (played > MinGametoCountAsLoss && played - provisionalKeptAt >= ProvisionalRefreshSeconds)
        {
            provisionalKeptAt = played;
            KeepProvisionalQuit();
        }
    }

    /// <summary>The id that tells this match's kept results from others' (<see cref="RankedResult.MatchId"/>).</summary>
    public string MatchId => matchId;

    /// <summary>
    /// Decides the result and ends the match, exactly once: more points win
    /// ("Win", one more challenge won, score 1), fewer lose ("Lose", one more lost, score 0), equal tie
    /// ("Tie", score 0.5); a challenge with id 0 ends "Sent" with score 0. A broken recording ends the
    /// match as void: no count, nothing to post. Then the award rules run, both boards pause and the
    /// state becomes "GameOver".
    /// </summary>
    public void EndGame()
    {
        if (!IsBuilt || ended)
        {
            return;
        }

        ended = true;
        var challenge = Challenge!;
        var p1 = Player1Points;
        var p2 = Player2Points;
        if (Player_Replay!.IsBroken)
        {
            IsVoid = true;
            challenge.Results = VoidResult;
            scoreValue = 0;
            outbox?.Discard(matchId);
            Results = "The opponent's game could not be replayed; this match doesn't count.";
        }
        else
        {
            DecideResult(challenge, p1, p2);
            KeepFinal(MakeResult());
        }

        AwardsManager.CheckForAwards("");
        GameBoardModel1!.Pause();
        GameBoardModel2!.Pause();
        GameState = "GameOver";
    }

    /// <summary>
    /// Releases the match when its screen closes. A match left unfinished after more than 45 s of
    /// the local board's time ends as "Quit": a loss (one more challenge lost, score 0) with a result
    /// to post. Then both boards are released.
    /// </summary>
    public void Dispose()
    {
        if (IsBuilt
            && GameState != "GameOver"
            && GameBoardModel1!.ElapsedTime.TotalSeconds > MinGametoCountAsLoss
            && !ended)
        {
            // No notifications: the screen that would hear them is closing.
            ended = true;
            results = "Quit";
            Challenge!.Results = "Quit";
            scoreValue = 0;
            lock (Globals.SyncRoot)
            {
                Globals.Scores.ChallengesLost++;
            }

            KeepFinal(MakeResult());
            gameState = "GameOver";
        }

        if (GameBoardModel1 is not null)
        {
            GameBoardModel1.PropertyChanged -= Board1_PropertyChanged;
            GameBoardModel2!.PropertyChanged -= Board2_PropertyChanged;
            GameBoardModel1.Changed -= Board1_Changed;
            GameBoardModel2.Changed -= Board2_Changed;
            GameBoardModel1.Dispose();
            GameBoardModel2.Dispose();
        }
    }

    private static EventLog ReadRecording(string? gamesData, IClock clock)
    {
        var recording = new EventLog(clock);
        recording.Deserialize(gamesData);

        // One stamp for every record: the replay then keeps the recording's own line order, whatever the clock did while reading.
        var stamp = clock.Now;
        foreach (var record in recording.Items)
        {
            record.TimeStamp = stamp;
        }

        return recording;
    }

    private static string? Refusal(Challenge challenge, EventLog recording)
    {
        if (string.IsNullOrWhiteSpace(challenge.GamesData))
        {
            return "The challenge has no recorded game.";
        }

        if (!SolitaireEventLogHelper.IsReadable(recording))
        {
            return "The recorded game has no readable start record, so its deal is unknown.";
        }

        var recordedLevel = SolitaireEventLogHelper.GetLevel(recording);
        if (recordedLevel < 0)
        {
            return "The recorded game names no deal.";
        }

        if (challenge.Level != 0 && challenge.Level != recordedLevel)
        {
            return string.Create(CultureInfo.InvariantCulture, $"The challenge is for level {challenge.Level}, but its recorded game deals level {recordedLevel}.");
        }

        return null;
    }

    private void DecideResult(Challenge challenge, int p1, int p2)
    {
        if (p1 > p2)
        {
            challenge.Results = "Win";
            Results = player1Name + " Wins!";
            lock (Globals.SyncRoot)
            {
                Globals.Scores.ChallengesWon++;
            }

            scoreValue = 1;
        }
        else if (p1 < p2)
        {
            challenge.Results = "Lose";
            Results = challenge.ChallengerName + " Wins!";
            lock (Globals.SyncRoot)
            {
                Globals.Scores.ChallengesLost++;
            }

            scoreValue = 0;
        }
        else
        {
            challenge.Results = "Tie";
            Results = " Tie!";
            scoreValue = 0.5;
        }

        if (challenge.Id == 0)
        {
            challenge.Results = "Sent";
            Results = "Challenge Sent";
            scoreValue = 0;
        }
    }

    private void KeepFinal(RankedResult? made)
    {
        result = made;
        if (made is not null)
        {
            outbox?.Keep(made);
        }
    }

    private void KeepProvisionalQuit()
    {
        if (outbox is null || MakeResult() is not { } provisional)
        {
            return;
        }

        provisional.Results = "Quit";
        provisional.Score = 0;
        provisional.Provisional = true;

        // A match that has ended keeps its final result.
        if (!IsEnded)
        {
            outbox.Keep(provisional);
            if (IsEnded && Result is { } final)
            {
                outbox.Keep(final);
            }
        }
    }

    private RankedResult? MakeResult()
    {
        var challenge = Challenge!;
        if (!IsRankedType(challenge))
        {
            return null;
        }

        var gameData = GameBoardModel1!.GameLog.Serialize();

        var user = Globals.User;
        return new RankedResult
        {
            Name = user.UserName,
            DeviceId = user.DeviceId,
            GameReplayId = challenge.Id,
            Level = level,
            GameData = gameData,
            Results = challenge.Results,
            Score = scoreValue,
            CreateDate = clock.Now,
            MatchId = matchId,
        };
    }

    private void Board1_PropertyChanged(object? sender, PropertyChangedEventArgs e) => OnBoardChanged(GameBoardModel1!, nameof(Player1Points), e);

    private void Board2_PropertyChanged(object? sender, PropertyChangedEventArgs e) => OnBoardChanged(GameBoardModel2!, nameof(Player2Points), e);

    private void Board1_Changed(object? sender, BoardChange e) => OnPropertyChanged(nameof(Player1Points));

    private void Board2_Changed(object? sender, BoardChange e) => OnPropertyChanged(nameof(Player2Points));

    private void OnBoardChanged(GameBoardModel board, string pointsName, PropertyChangedEventArgs e)
    {
        OnPropertyChanged(pointsName);
        if (e.PropertyName == nameof(GameBoardModel.GameState) && board.GameState == GameStates.GameOverWin)
        {
            EndGame();
        }
    }

    private void OnPropertyChanged(string name) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
}
