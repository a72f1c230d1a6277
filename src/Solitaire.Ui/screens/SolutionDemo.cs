using Solitaire.Core;
using Solitaire.Core.Engine;
using Solitaire.Core.Solver;
using Solitaire.Core.Tasks;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The game bar's Demo: plays a winning line from the position on the board, one step a beat, through
/// the player's own operations (so the board's rules judge every step and the view moves the cards as
/// for the player's own moves), until the game is won, the automatic finish takes over, or the player's
/// first input stops it. Its first step marks the game as a tester's: a game the Demo played in counts
/// nowhere, as one a tester's control ended (no win, no record, no award, no history entry), even when
/// the player stops it and makes the last moves.
/// </summary>
public sealed class SolutionDemo
{
    /// <summary>The time between two steps.</summary>
    public const double BeatSeconds = 0.25;

    private readonly Func<Func<CancellationToken, Task>, FrameTask> startTask;
    private readonly Func<double, Task> delay;
    private CancellationTokenSource? playing;
    private bool inputSeen;

    public SolutionDemo(Func<Func<CancellationToken, Task>, FrameTask> startTask, Func<double, Task> delay)
    {
        this.startTask = startTask ?? throw new ArgumentNullException(nameof(startTask));
        this.delay = delay ?? throw new ArgumentNullException(nameof(delay));
    }

    /// <summary>After each step, the rest of the line: a winning line from the position it left.</summary>
    public event Action<IReadOnlyList<SolverMove>>? Stepped;

    /// <summary>True from <see cref="Start"/> until the line ends or is stopped.</summary>
    public bool IsPlaying => playing is not null;

    /// <summary>The frame task of the latest Demo; null before the first.</summary>
    public FrameTask? Task { get; private set; }

    /// <summary>Starts playing the line on the board; a Demo already playing goes on as it is.</summary>
    public void Start(GameBoardModel board, IReadOnlyList<SolverMove> line)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(line);
        if (IsPlaying || line.Count == 0)
        {
            return;
        }

        var cancellation = playing = new CancellationTokenSource();
        inputSeen = false;
        var steps = line.ToArray();
        Task = startTask(closing => PlayAsync(board, steps, cancellation, closing));
    }

    /// <summary>Stops before the next step.</summary>
    public void Stop()
    {
        playing?.Cancel();
        playing = null;
    }

    /// <summary>
    /// Stops the Demo at the player's first input: a press of the pointer or of a key, or typed text. The
    /// keys are taken, so the press that stops the Demo does nothing else; the input of the frame the
    /// Demo started in (the click on Demo itself) is not counted. True when this frame's input stopped it.
    /// </summary>
    public bool StopOnInput(Input input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!IsPlaying)
        {
            return false;
        }

        if (!inputSeen)
        {
            inputSeen = true;
            return false;
        }

        var keys = input.KeyPresses;
        if (!input.PointerPressed && keys.Count == 0 && input.Text.Length == 0)
        {
            return false;
        }

        foreach (var key in keys.ToArray())
        {
            input.TakeKeyPress(key);
        }

        Stop();
        return true;
    }

    private async Task PlayAsync(GameBoardModel board, SolverMove[] steps, CancellationTokenSource cancellation, CancellationToken closing)
    {
        try
        {
            for (var index = 0; index < steps.Length; index++)
            {
                await delay(BeatSeconds).ConfigureAwait(true);
                if (cancellation.IsCancellationRequested || closing.IsCancellationRequested || board.GameState != GameStates.Game || board.isAutoEnding)
                {
                    return;
                }

                board.MarkAsTesterGame();
                if (!Play(board, steps[index]))
                {
                    DiagnosticLog.Warning($"The Demo stopped: the board refused its step \"{steps[index]}\"");
                    return;
                }

                Stepped?.Invoke(steps[(index + 1)..]);
            }
        }
        finally
        {
            if (ReferenceEquals(playing, cancellation))
            {
                playing = null;
            }
        }
    }

    private static bool Play(GameBoardModel board, SolverMove step)
    {
        if (step.Kind != SolverMoveKind.Move)
        {
            board.DrawCardToSteamPile();
            return true;
        }

        var card = board.GetCardByCode(step.Card);
        var pile = board.GetCardPileByName(step.To);
        return card is not null && pile is not null && card.cardList?.Name == step.From && board.TryToPlayCardOnPile(pile, card);
    }
}
