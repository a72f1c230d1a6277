/*
 * Covers the --solve command from its arguments to its printed answer. Parse turns the arguments
 * into a level and draw count, Run solves and writes the verdict with any moves, and Format builds
 * the text. The solution is not compared with a fixed list: the printed moves are parsed back and
 * replayed to see that they win.
 */
using Solitaire.Core.Solver;

namespace Solitaire.Desktop.Tests;

public class SolveCommandTests
{
    [Theory]
    [InlineData("--solve 12", 12, 3)]
    [InlineData("--solve 12 --draw 1", 12, 1)]
    [InlineData("--solve 0 --draw 3", 0, 3)]
    [InlineData("--solve", -1, 0)]
    [InlineData("--solve x", -1, 0)]
    [InlineData("--solve -4", -1, 0)]
    [InlineData("--solve 12 --draw 2", -1, 0)]
    [InlineData("--solve 12 --draw", -1, 0)]
    [InlineData("--solve 12 --level 3", -1, 0)]
    [InlineData("--solve 12 --draw 1 --vsync", -1, 0)]
    [InlineData("--solve 12 --solve 13", -1, 0)]
    [InlineData("--draw 1 --solve 4", 4, 1)]
    [InlineData("--data-dir /tmp/x --solve 5", 5, 3)]
    [InlineData("--data-dir", -1, 0)]
    public void ArgumentsAreALevelAndAnOptionalDrawCountOfOneOrThree(string line, int level, int drawCount)
    {
        var parsed = SolveCommand.Parse(line.Split(' '));

        // A level of -1 in a row means that the arguments must be refused, which Parse reports as
        // null. Without --draw the count is 3.
        Assert.Equal(level < 0 ? null : (level, drawCount), parsed);
    }

    [Theory]
    [InlineData("--solve 0 --draw 1", "winnable ")]
    [InlineData("--solve 138", "not winnable ")]
    [InlineData("--solve 12 --draw 2", null)]
    public void TheVerdictAndTimeComeFirstThenTheMovesOneALine(string line, string? firstLineStart)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        var status = SolveCommand.Run(line.Split(' '), output, error);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A null start marks a refused command: exit code 2, nothing on standard output and the
        // usage on standard error.
        if (firstLineStart is null)
        {
            Assert.Equal(2, status);
            Assert.Empty(lines);
            Assert.Contains("--solve LEVEL", error.ToString(), StringComparison.Ordinal);
            return;
        }

        Assert.Equal(0, status);
        Assert.StartsWith(firstLineStart, lines[0], StringComparison.Ordinal);
        Assert.Matches(@" \d+\.\d ms", lines[0]);
        if (firstLineStart == "winnable ")
        {
            var moves = lines.Skip(1).Select(Parse).ToList();
            // Level 0 and draw count 1 repeat the arguments of the only winnable row, so another
            // winnable row would need its own numbers here.
            Assert.True(SolutionReplay.WinsLevel(0, 1, moves));
        }
        else
        {
            // Without a solution no move lines may follow the verdict.
            Assert.Single(lines);
        }
    }

    [Fact]
    public void AnUnsettledSolveSaysUnknown()
    {
        var text = SolveCommand.Format(new SolverResult(SolverVerdict.Unknown, [], 500, TimeSpan.FromMilliseconds(1.25)));

        // The time is rounded to one decimal, so 1.25 becomes 1.3, and an unsettled solve also
        // tells how many positions it visited.
        Assert.Equal("unknown 1.3 ms, 500 positions\n", text);
    }

    /// <summary>
    /// Reads one printed move back. "dc" and "fd" stand alone, while any other line must have three
    /// more fields after its first word, or the index throws.
    /// </summary>
    private static SolverMove Parse(string line)
    {
        var parts = line.Split(' ');
        return parts[0] switch
        {
            "dc" => SolverMove.Draw,
            "fd" => SolverMove.TurnOver,
            _ => new SolverMove(SolverMoveKind.Move, parts[1], parts[2], parts[3]),
        };
    }
}
