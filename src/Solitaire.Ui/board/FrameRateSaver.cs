using Solitaire.Core;

namespace Solitaire.Ui.Board;

/// <summary>
/// Lowers the frame rate while the board sits still: one second after the last input or change the
/// rate drops to <see cref="IdleFrameRate"/>, and the first frame after new input or a change raises it
/// to <see cref="ActiveFrameRate"/>.
/// </summary>
public sealed class FrameRateSaver
{
    public const int IdleFrameRate = 15;
    public const int ActiveFrameRate = 60;
    public static readonly TimeSpan IdleAfter = TimeSpan.FromSeconds(1);

    private readonly IClock clock;
    private DateTime lastAction;

    public FrameRateSaver(IClock clock)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        lastAction = clock.Now;
    }

    public DateTime LastAction => lastAction;

    public bool IsPowerSaveMode { get; private set; }

    /// <summary>Marks now as the last pointer action or redraw.</summary>
    public void Touch() => lastAction = clock.Now;

    /// <summary>The frame rate to switch to in this frame, or null to keep the current one.</summary>
    public int? Step()
    {
        var sinceAction = clock.Now - lastAction;
        if (!IsPowerSaveMode && sinceAction > IdleAfter)
        {
            IsPowerSaveMode = true;
            return IdleFrameRate;
        }

        if (IsPowerSaveMode && sinceAction < IdleAfter)
        {
            IsPowerSaveMode = false;
            return ActiveFrameRate;
        }

        return null;
    }
}
