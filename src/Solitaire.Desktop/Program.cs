using System.Globalization;
using Solitaire.Core.Data;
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

        if (SolveCommand.IsRequested(args))
        {
            return SolveCommand.Run(args, Console.Out, Console.Error);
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

        if (DataFolderProblem(options.DataFolder) is { } problem)
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(DesktopOptions.Usage + GameOptions.Usage);
            return 2;
        }

        return WindowProgram.Run(options, game, registerMoreScreens);
    }

    /// <summary>
    /// Why the data folder (<c>--data-dir</c>, else the default one) cannot hold the save files, or null:
    /// a file stands in its place, or it is missing and cannot be made. A folder that exists but cannot
    /// be written is no reason to stop: the game starts and tells the player that progress isn't saved.
    /// </summary>
    internal static string? DataFolderProblem(string? chosen)
    {
        var option = chosen is not null;
        string folder;
        try
        {
            folder = Path.GetFullPath(chosen ?? PlatformHost.DefaultDataFolder());
        }
        catch (Exception exception) when (exception is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"The data folder \"{chosen}\" is not a usable path: {exception.Message}";
        }

        var source = option ? "--data-dir" : "The data folder";
        if (File.Exists(folder))
        {
            return $"{source} names a file, not a folder: {folder}";
        }

        try
        {
            DurableFiles.EnsureFolder(folder);
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return $"The data folder {folder} could not be made: {exception.Message}";
        }
    }
}
