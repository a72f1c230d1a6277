using Solitaire.Core.Engine;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Board;

/// <summary>
/// Runs a board's automatic finish on the frame loop: as a task of the host's own runner (which lives as
/// long as the host, so a finish under way still ends the game when its screen closes), pausing in game
/// time (which stands still while the game is hidden). Every step of the finish then changes the board
/// on the frame loop's thread, between two frames' input.
/// </summary>
public static class FrameLoopFinish
{
    /// <summary>The services with the finish run and paced by the host's frame loop.</summary>
    public static GameBoardServices On(AppHost host, GameBoardServices services)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(services);
        return services with
        {
            RunFinish = work => host.Tasks.Start(work, "AutomaticFinish").Completion,
            Pause = (pause, cancellation) => host.Tasks.Time.Delay(pause.TotalSeconds, cancellation),
        };
    }
}
