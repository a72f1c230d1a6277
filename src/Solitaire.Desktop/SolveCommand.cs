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
    public static bool IsRequested(string[] args) => args.Length > 0 && args[0] == "--solve";

    /// <summary>Parses "--solve LEVEL" and an optional "--draw 1|3" (three by default); null when the arguments are anything else.</summary>
    public static (int Level, int DrawCount)? Parse(string[] args)
    {
        if (args.Length is not (2 or 4) || args[0] != "--solve"
            || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var level))
        {
            return null;
        }

        if (args.Length == 2)
        {
            return (level, 3);
        }

        return args[2] == "--draw" && args[3] is "1" or "3" ? (level, args[3] == "1" ? 1 : 3) : null;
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
