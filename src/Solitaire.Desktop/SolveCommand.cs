using System.Globalization;
using System.Text;
using Solitaire.Core.Solver;

namespace Solitaire.Desktop;

/// <summary>
/// The maker's command "--solve LEVEL [--draw 1|3]": solves the level with the catalogue's budget and
/// writes the verdict and the time taken on the first line, then the solution's moves one a line as
/// the game's log writes them. No window opens.
/// </summary>
public static class SolveCommand
{
    /// <summary>True when the command line asks for a solve.</summary>
    public static bool IsRequested(string[] args) => args.Contains("--solve");

    /// <summary>
    /// Parses "--solve LEVEL" and an optional "--draw 1|3" (three by default), in any order; a
    /// "--data-dir DIR" is allowed and ignored, since a solve reads no saved data. Null for anything else.
    /// </summary>
    public static (int Level, int DrawCount)? Parse(string[] args)
    {
        int? level = null;
        int? drawCount = null;
        for (var i = 0; i < args.Length; i += 2)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--solve" when level is null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number):
                    level = number;
                    break;
                case "--draw" when drawCount is null && value is "1" or "3":
                    drawCount = value == "1" ? 1 : 3;
                    break;
                case "--data-dir" when value is not null:
                    break;
                default:
                    return null;
            }
        }

        return level is { } solved ? (solved, drawCount ?? 3) : null;
    }

    /// <summary>Runs the command: 0 for any verdict, 2 (with the usage on standard error) for bad arguments.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (Parse(args) is not { } request)
        {
            error.WriteLine("--solve takes a level number and optionally --draw 1 or --draw 3.");
            error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        var result = new KlondikeSolver().SolveLevel(request.Level, request.DrawCount, SolverLimits.Catalogue);
        output.Write(Format(result));
        return 0;
    }

    /// <summary>"winnable 12.3 ms, 4567 positions" (or "not winnable", "unknown"), then one move a line.</summary>
    public static string Format(SolverResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var verdict = result.Verdict switch
        {
            SolverVerdict.Winnable => "winnable",
            SolverVerdict.NotWinnable => "not winnable",
            _ => "unknown",
        };
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{verdict} {result.Elapsed.TotalMilliseconds:0.0} ms, {result.Positions} positions\n");
        foreach (var move in result.Moves)
        {
            text.Append(move.ToString()).Append('\n');
        }

        return text.ToString();
    }
}
