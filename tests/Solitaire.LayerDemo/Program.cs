namespace Solitaire.LayerDemo;

public static class Program
{
    /// <summary>The name under which the demo screen is opened with `--screen`.</summary>
    public const string ScreenName = "LayerDemo";

    public static int Main(string[] args) =>
        Desktop.Program.Run(args, host => host.RegisterScreen(ScreenName, () => new PlaceholderMenuView()));
}
