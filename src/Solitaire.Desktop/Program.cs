using System.Globalization;
using Solitaire.Ui.Platform;

namespace Solitaire.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, registerMoreScreens: null);

    /// <summary>
    /// Runs the program with its command line. <paramref name="registerMoreScreens"/> registers screens beside
    /// the game's own before the first one opens, for programs built on this one (a demo of the widgets).
    /// </summary>
    public static int Run(string[] args, Action<AppHost>? registerMoreScreens)
    {
        if (args.Length == 2 && args[0] == "--generate-art")
        {
            return Art.ArtGenerator.Run(args[1]);
        }

        var dealIndex = Array.IndexOf(args, "--deal");
        if (dealIndex >= 0)
        {
            if (dealIndex + 1 < args.Length
                && int.TryParse(args[dealIndex + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
            {
                Console.Write(DealPrinter.Print(level));
                return 0;
            }

            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        var game = GameOptions.Extract(args, out var windowArgs, out var gameError);
        if (game is null)
        {
            Console.Error.WriteLine(gameError);
            Console.Error.WriteLine(DesktopOptions.Usage + GameOptions.Usage);
            return 2;
        }

        var options = DesktopOptions.Parse(windowArgs, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage + GameOptions.Usage);
            return 2;
        }

        return WindowProgram.Run(options, game, registerMoreScreens);
    }
}
