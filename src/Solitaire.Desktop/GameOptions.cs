using System.Globalization;

namespace Solitaire.Desktop;

/// <summary>
/// The game's own command-line options: <c>--level N [--draw 1|3]</c> opens the game screen on that
/// deal, <c>--login "name;email;avatar;id"</c> calls the shell's login entry point, and
/// <c>--state-file FILE</c> keeps the shown game's piles in a file for scripts that drive the window,
/// <c>--tester</c> turns the tester controls on, and <c>--autoplay SEED</c> (a tester's switch) lets the computer
/// player play game after game.
/// </summary>
internal sealed record GameOptions
{
    public const string Usage = "\n       [--level N [--draw 1|3]] [--login \"name;email;avatar;id\"] [--state-file FILE] [--tester] [--autoplay SEED]";

    public int? Level { get; init; }

    public int DrawCount { get; init; } = 1;

    public string? Login { get; init; }

    public string? StateFile { get; init; }

    /// <summary>Turns the tester switch on: finish now (F8), win now (F9), the Debug and "Check save" buttons.</summary>
    public bool Tester { get; init; }

    public int? AutoPlaySeed { get; init; }

    /// <summary>Takes the game's options out of <paramref name="args"/>; the rest is left for the window's options.</summary>
    public static GameOptions? Extract(IReadOnlyList<string> args, out List<string> rest, out string? error)
    {
        var options = new GameOptions();
        rest = [];
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (args[i])
            {
                case "--level":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var level))
                    {
                        error = "--level needs a level number";
                        return null;
                    }

                    options = options with { Level = level };
                    break;
                case "--draw":
                    var draw = Next();
                    if (draw is not ("1" or "3"))
                    {
                        error = "--draw takes 1 or 3";
                        return null;
                    }

                    options = options with { DrawCount = draw == "1" ? 1 : 3 };
                    break;
                case "--login":
                    options = options with { Login = Next() ?? "" };
                    break;
                case "--state-file":
                    if (Next() is not { Length: > 0 } file)
                    {
                        error = "--state-file needs a file";
                        return null;
                    }

                    options = options with { StateFile = file };
                    break;
                case "--tester":
                    options = options with { Tester = true };
                    break;
                case "--autoplay":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--autoplay needs a seed (a whole number)";
                        return null;
                    }

                    options = options with { AutoPlaySeed = seed };
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }

        return options;
    }
}
