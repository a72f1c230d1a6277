using Solitaire.Core.Engine;
using Solitaire.Ui.Board;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

// The solver on the game bar: the live verdict on the position in front of the player, and the Demo
// that plays its winning line until the player's first input.
public sealed partial class GameView
{
    /// <summary>Whether the position on the board can still be won; empty while unsure.</summary>
    public TextLabel txtVerdict { get; private set; } = null!;

    /// <summary>Plays the winning line from the position on the board; offered while one is known.</summary>
    public Button btnDemo { get; private set; } = null!;

    /// <summary>The live verdict on the position on the board.</summary>
    public PositionVerdict Verdict { get; private set; } = null!;

    /// <summary>The Demo's driver.</summary>
    public SolutionDemo Demo { get; private set; } = null!;

    /// <summary>
    /// Plays the known winning line from the position on the board, one step a beat, until the game is
    /// won or the player's first input; the game then counts nowhere. Nothing when no line is known.
    /// </summary>
    public void PlayDemo()
    {
        if (gameBoard is not { } board || won || board.GameState != GameStates.Game || board.isAutoEnding || Verdict.Solution is not { } line)
        {
            return;
        }

        Cursor?.Press(CursorKey.Cancel);
        Overlay.Hint = null;
        Demo.Start(board, line);
        btnDemo.Interactable = false;
    }

    private void BuildSolverControls()
    {
        btnDemo = AddToolButton("btnDemo", "Game.Demo", "Demo", 581, PlayDemo);
        btnDemo.Label.FontSize = 18;
        btnDemo.Place(Anchor.Top, 0, 581, ToolbarWidth - 14, 40);
        btnDemo.Tooltip = Text("Game.DemoKeys", "Demo: the computer plays on to the win; any key or click stops it");
        btnDemo.Interactable = false;

        // Above the level and draw count, whose line it takes over the deal's stored verdict from.
        txtVerdict = pnlMenu.Add(new TextLabel("txtVerdict", "") { FontSize = 16, Color = UiTheme.LightText, Alignment = TextAlignment.Center, Wrap = true, ShrinkToFit = true, RedrawnAlone = true });
        txtVerdict.Place(Anchor.Bottom, 0, -61, ToolbarWidth - 12, 38);

        Verdict = new PositionVerdict(txtVerdict, Device, work => StartTask(work, "Verdict"));
        Demo = new SolutionDemo(work => StartTask(work, "Demo"), Delay);
        Demo.Stepped += Verdict.Keep;
    }

    private void WatchPosition(GameBoardModel board) => Verdict.Watch(board);

    /// <summary>The verdict and the Demo's part of a frame; true when the player's input stopped the Demo and is spent.</summary>
    private bool UpdateSolver()
    {
        var stopped = Demo.StopOnInput(Input);
        Verdict.Update();
        btnDemo.Interactable = !won && !Demo.IsPlaying && Verdict.Solution is not null
            && gameBoard is { GameState: GameStates.Game, isAutoEnding: false };
        return stopped;
    }

    private void ForgetPosition()
    {
        Demo.Stop();
        Verdict.Forget();
    }
}
