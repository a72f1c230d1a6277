/*
 * Turns the tool's command line into one immutable set of options. Parse starts from the defaults
 * in the property initialisers and replaces the record with a changed copy for each argument, so a
 * repeated option keeps its last value. Positive and OrdersOf report a bad value by throwing
 * FormatException, which Parse turns into a null result and an error text. Limits that apply
 * whatever the order of the arguments are checked once the loop is done.
 */
using System.Globalization;
using Solitaire.Core.Solver;

namespace Solitaire.LevelTool;

/// <summary>The tool's command line.</summary>
internal sealed record LevelToolOptions
{
    /// <summary>
    /// The defaults named in this text are written by hand. They repeat the property initialisers
    /// below, the solver's catalogue limits and LevelMeasurement.MaxAttemptsPerDrawCount, so a
    /// change there needs one here too.
    /// </summary>
    public const string Usage =
        "usage: Solitaire.LevelTool [--out FILE] [--winnability FILE] [--measure all|win-rates|winnability]\n"
        + "                            [--levels N] [--first N] [--attempts N] [--attention P] [--threads N]\n"
        + "                            [--only-unknown] [--draw 1|3] [--positions N] [--seconds N] [--orders N]\n"
        + "  --out FILE      where to write the catalogue (default src/Solitaire.Desktop/Data/levels.xml)\n"
        + "  --winnability FILE  where to write each level's winnability (default winnability.xml beside --out)\n"
        + "  --measure WHAT  the played games' win rates, the solver's winnability, or both (default all)\n"
        + "  --levels N      how many levels, from --first on (default 10000)\n"
        + "  --first N       the first level (default 0)\n"
        + "  --attempts N    games per level and draw count, below 500 (default 64, so 128 per level)\n"
        + "  --attention P   the player's chance of noticing each card move, 0 to 1 (default 0.8)\n"
        + "  --threads N     parallel games (default: every core)\n"
        + "  --only-unknown  solve only the levels the winnability file leaves unknown, keeping its other verdicts\n"
        + "  --draw 1|3      solve only with this many cards per draw, keeping the stored verdicts of the other\n"
        + "  --positions N   the most positions one solve may visit (default 3000000)\n"
        + "  --seconds N     the most seconds one solve may take (default 60)\n"
        + "  --orders N      after a solve that stays unknown, up to N full searches more, each trying the moves\n"
        + "                  in an order of its own within the same budget, until one settles it (default 0);\n"
        + "                  --orders A-B tries the orders numbered A to B, so a later run can try fresh ones";

    /// <summary>
    /// A relative path, so the default depends on the directory the tool is started from.
    /// </summary>
    public string OutputPath { get; init; } = Path.Combine("src", "Solitaire.Desktop", "Data", "levels.xml");

    /// <summary>
    /// Stays null unless named, which lets the winnability file follow the catalogue: --out a/b.xml
    /// alone puts it at a/winnability.xml.
    /// </summary>
    public string? WinnabilityPath { get; init; }

    /// <summary>Where the winnability file goes: as named, else beside the catalogue.</summary>
    public string WinnabilityOutputPath =>
        WinnabilityPath ?? Path.Combine(Path.GetDirectoryName(OutputPath) ?? "", "winnability.xml");

    /// <summary>
    /// Parse sets this and MeasuresWinnability together and leaves at least one of them true.
    /// </summary>
    public bool MeasuresWinRates { get; init; } = true;

    public bool MeasuresWinnability { get; init; } = true;

    public int FirstLevel { get; init; }

    /// <summary>
    /// Counted from FirstLevel: the defaults cover levels 0 to 9999, and --first 200 --levels 50
    /// covers 200 to 249.
    /// </summary>
    public int LevelCount { get; init; } = 10000;

    /// <summary>
    /// Applies to each of the two draw counts, so a level is played twice this often.
    /// </summary>
    public int AttemptsPerDrawCount { get; init; } = 64;

    public double Attention { get; init; } = 0.8;

    public int Threads { get; init; } = Environment.ProcessorCount;

    /// <summary>Whether the solver settles only what the existing winnability file leaves unknown.</summary>
    public bool OnlyUnknown { get; init; }

    /// <summary>The one draw count whose winnability is solved, or none for both.</summary>
    public int? DrawCount { get; init; }

    /// <summary>The first of the other orders a solve that stays unknown is tried in, each within <see cref="Limits"/>.</summary>
    public int FirstOrder { get; init; } = 1;

    /// <summary>The last of those orders; none are tried when it is below <see cref="FirstOrder"/>.</summary>
    public int LastOrder { get; init; }

    /// <summary>How far each solve may go; a second pass over the unknowns may give them more.</summary>
    public SolverLimits Limits { get; init; } = SolverLimits.Catalogue;

    /// <summary>The options of the command line, or none (with the reason) when it cannot be read.</summary>
    public static LevelToolOptions? Parse(string[] args, out string error)
    {
        // Stays empty on success; a null result comes with a reason here.
        error = "";
        var options = new LevelToolOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            // The one option without a value, so it is handled before the check below, which would
            // reject it as the last argument.
            if (name == "--only-unknown")
            {
                options = options with { OnlyUnknown = true };
                continue;
            }

            if (i + 1 >= args.Length)
            {
                error = $"{name} needs a value";
                return null;
            }

            // Advancing the index here makes the loop's own increment land on the next option
            // name.
            var value = args[++i];
            try
            {
                // The arms for --positions and --seconds copy the current Limits and change one
                // part, so the two combine in either order.
                options = name switch
                {
                    "--out" => options with { OutputPath = value },
                    "--winnability" => options with { WinnabilityPath = value },
                    "--measure" => value switch
                    {
                        "all" => options with { MeasuresWinRates = true, MeasuresWinnability = true },
                        "win-rates" => options with { MeasuresWinRates = true, MeasuresWinnability = false },
                        "winnability" => options with { MeasuresWinRates = false, MeasuresWinnability = true },
                        _ => throw new FormatException("must be all, win-rates or winnability"),
                    },
                    "--levels" => options with { LevelCount = Positive(value) },
                    "--first" => options with { FirstLevel = int.Parse(value, CultureInfo.InvariantCulture) },
                    "--attempts" => options with { AttemptsPerDrawCount = Positive(value) },
                    "--attention" => options with { Attention = double.Parse(value, CultureInfo.InvariantCulture) },
                    "--threads" => options with { Threads = Positive(value) },
                    "--draw" => options with { DrawCount = value is "1" or "3" ? int.Parse(value, CultureInfo.InvariantCulture) : throw new FormatException("must be 1 or 3") },
                    "--positions" => options with { Limits = options.Limits with { MaxPositions = Positive(value) } },
                    "--seconds" => options with { Limits = options.Limits with { MaxTime = TimeSpan.FromSeconds(Positive(value)) } },
                    "--orders" => OrdersOf(options, value),
                    _ => throw new FormatException($"unknown option {name}"),
                };
            }
            catch (FormatException exception)
            {
                // For example, --levels 0 gives "--levels 0: must be above 0".
                error = $"{name} {value}: {exception.Message}";
                return null;
            }
            catch (OverflowException exception)
            {
                // Reached by well-formed numbers too large for an int, such as --levels
                // 99999999999.
                error = $"{name} {value}: {exception.Message}";
                return null;
            }
        }

        // TieBreakSeed gives draw three an offset of 500 within a level's seeds. Attempt 500 at
        // draw one would therefore get the seed of attempt 0 at draw three, and two games would
        // share a seed.
        if (options.AttemptsPerDrawCount >= LevelMeasurement.MaxAttemptsPerDrawCount)
        {
            error = $"--attempts must stay below {LevelMeasurement.MaxAttemptsPerDrawCount}";
            return null;
        }

        // Both ends are allowed: 0 and 1 are valid chances.
        if (options.Attention is < 0 or > 1)
        {
            error = "--attention must be between 0 and 1";
            return null;
        }

        return options;
    }

    // "N" is the orders 1 to N, "A-B" the orders A to B.
    private static LevelToolOptions OrdersOf(LevelToolOptions options, string value)
    {
        // Only the first dash splits the value, so in "3--5" the second part is "-5", which
        // Positive rejects.
        var dash = value.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0)
        {
            // Only digits are accepted here. Zero is valid, unlike in a range: it puts LastOrder
            // below FirstOrder, so no further orders are tried.
            return options with { FirstOrder = 1, LastOrder = int.Parse(value, NumberStyles.None, CultureInfo.InvariantCulture) };
        }

        // A missing end fails here or on the next line, since "-5" and "3-" leave an empty part
        // that does not parse.
        var first = Positive(value[..dash]);
        var last = Positive(value[(dash + 1)..]);
        // Equal ends are one order: "4-4" tries only order 4, while "5-2" is refused.
        return last < first ? throw new FormatException("the last order comes before the first") : options with { FirstOrder = first, LastOrder = last };
    }

    /// <summary>
    /// Throws FormatException for zero and below as int.Parse does for malformed text, so Parse
    /// reports both the same way.
    /// </summary>
    private static int Positive(string value)
    {
        var number = int.Parse(value, CultureInfo.InvariantCulture);
        return number > 0 ? number : throw new FormatException("must be above 0");
    }
}
