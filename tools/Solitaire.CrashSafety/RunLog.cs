using System.Globalization;
using System.Text.RegularExpressions;

namespace Solitaire.CrashSafety;

/// <summary>
/// What one run of the program announced before it was killed, read from the lines of its
/// computer player ("Autoplay: ..."): the state of the game after each action, a resumed game, and
/// the wins and awards of the global state each time a completed game was left behind.
/// </summary>
internal sealed partial class RunLog
{
    private RunLog()
    {
    }

    /// <summary>Actions announced (card moves, draws, turn-overs, undos).</summary>
    public int Actions { get; private set; }

    /// <summary>Completed games left behind (won or given up).</summary>
    public int GamesLeft { get; private set; }

    /// <summary>Wins announced by this run (a completed game left behind as won).</summary>
    public int WinsAnnounced { get; private set; }

    /// <summary>
    /// The wins and awards of the last "next game" line that at least one action followed: from that
    /// action on, the completed game lies before the last move and must survive the kill.
    /// </summary>
    public (int Wins, int Awards)? SettledProgress { get; private set; }

    /// <summary>The game the run resumed at its start, as level, draw count and records.</summary>
    public (int Level, int DrawCount, int Records)? Resumed { get; private set; }

    /// <summary>
    /// The running game before its last announced action (level, draw count, records), when the run's
    /// last game had at least two announced states: a save may lose that last action, never more.
    /// </summary>
    public (int Level, int DrawCount, int Records)? BeforeLastAction { get; private set; }

    /// <summary>The last announced state of the running game.</summary>
    public (int Level, int DrawCount, int Records)? LastState { get; private set; }

    /// <summary>Error and exception lines of the run.</summary>
    public List<string> Errors { get; } = [];

    /// <summary>The "First frame drawn N ms" figure, when the run got that far.</summary>
    public int? FirstFrameMilliseconds { get; private set; }

    public static RunLog Read(IEnumerable<string> lines)
    {
        var run = new RunLog();
        (int Wins, int Awards)? pending = null;
        (int, int, int)? previous = null;
        var playsInGame = 0;
        foreach (var line in lines)
        {
            if (line.StartsWith("[Error]", StringComparison.Ordinal) || line.StartsWith("[Exception]", StringComparison.Ordinal))
            {
                run.Errors.Add(line);
            }

            if (FirstFrame().Match(line) is { Success: true } frame)
            {
                run.FirstFrameMilliseconds = int.Parse(frame.Groups[1].Value, CultureInfo.InvariantCulture);
            }

            if (State().Match(line) is { Success: true } state)
            {
                var now = (Number(state, 2), Number(state, 3), Number(state, 4));
                if (state.Groups[1].Value == "resumed")
                {
                    run.Resumed = now;
                    playsInGame = 1;
                }
                else
                {
                    run.Actions++;
                    playsInGame++;
                    if (pending is { } settled)
                    {
                        run.SettledProgress = settled;
                        pending = null;
                    }
                }

                run.BeforeLastAction = playsInGame >= 2 ? previous : null;
                previous = now;
                run.LastState = now;
                continue;
            }

            if (NextGame().Match(line) is { Success: true } next)
            {
                run.GamesLeft++;
                if (!next.Groups[3].Success)
                {
                    run.WinsAnnounced++;
                }

                pending = (Number(next, 1), Number(next, 2));
                previous = null;
                run.LastState = null;
                run.BeforeLastAction = null;
                playsInGame = 0;
            }
        }

        return run;
    }

    private static int Number(Match match, int group) => int.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"Autoplay: (play|resumed) level (\d+) draw (\d+) records (\d+)")]
    private static partial Regex State();

    [GeneratedRegex(@"Autoplay: next game; wins (\d+) awards (\d+)( \(gave up\))?")]
    private static partial Regex NextGame();

    [GeneratedRegex(@"First frame drawn (\d+) ms")]
    private static partial Regex FirstFrame();
}
