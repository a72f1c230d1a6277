/*
 * Turns key presses into game commands, run from the screen's Update unless the press has just
 * stopped the Demo. The checks form a ladder: a focused widget, the win, the give-up question and
 * the open help each claim the keys and return before the board commands are reached. Below them,
 * undo, redo, draw and hint act first, and the cursor commands come last through PressCursor. The
 * card the cursor holds is shared state, so drawing or a pointer press cancels it first.
 */
using Solitaire.Ui.Board;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;

namespace Solitaire.Ui.Screens;

// The game screen's keyboard: the bar's keys, the tester's keys, and the cursor over the piles.
public sealed partial class GameView
{
    // The keyboard's board commands, by key; Enter and Space both pick up and drop.
    private static readonly (Key Key, CursorKey Command)[] CursorKeys =
    [
        (Key.Left, CursorKey.Left), (Key.Right, CursorKey.Right), (Key.Up, CursorKey.Up), (Key.Down, CursorKey.Down),
        (Key.Tab, CursorKey.Next), (Key.Enter, CursorKey.Select), (Key.Space, CursorKey.Select),
    ];

    private void HandleKeys()
    {
        if (gameBoardUIBehaviourScript is not { } view || Host.FocusedWidget is not null)
        {
            return;
        }

        if (won)
        {
            HandleKeysAfterWin();
            return;
        }

        if (GameKeys.QuestionHoldsKeys(GiveUpConfirm, Input))
        {
            return;
        }

        if (pnlHelp.Active)
        {
            // The single | runs both calls even when the first is true, so Escape and F1 arriving
            // together are both taken here.
            if (Input.TakeKeyPress(Key.Escape) | Input.TakeKeyPress(Key.F1))
            {
                pnlHelp.Hide();
            }

            return;
        }

        if (Input.IsKeyPressed(Key.F1))
        {
            ToggleHelp();
            return;
        }

        // Returning after the call matters: it may have opened the question or another screen, and
        // later keys must not act on the board being left.
        if (Input.IsKeyPressed(Key.F2) || Input.IsChordPressed(Key.N, KeyModifiers.Control))
        {
            NewGame();
            return;
        }

        if (Input.IsKeyPressed(Key.F5))
        {
            RestartDeal();
            return;
        }

        if (GameManager.TesterMode && Input.IsKeyPressed(Key.F8))
        {
            AutoEndGame();
        }

        if (GameManager.TesterMode && Input.IsKeyPressed(Key.F9))
        {
            GameOverTest();
        }

        if (Input.PointerPressed && Cursor is { Held: not null } pointerCursor)
        {
            // The pointer takes over: a card the keyboard held is put back.
            pointerCursor.Press(CursorKey.Cancel);
            Overlay.Invalidate();
        }

        if (GameKeys.Pressed(Input, Key.D, 'd'))
        {
            Cursor?.Press(CursorKey.Cancel);
            view.DrawCard();
        }

        // Redo is tested first and undo hangs on its else, so one update cannot do both and cancel
        // itself out.
        var redo = Input.IsChordPressed(Key.Z, KeyModifiers.Control | KeyModifiers.Shift) || Input.IsChordPressed(Key.Y, KeyModifiers.Control);
        if (redo)
        {
            Redo();
        }
        else if (GameKeys.UndoPressed(Input))
        {
            Undo();
        }

        if (GameKeys.Pressed(Input, Key.H, 'h'))
        {
            ShowHint();
        }

        if (Cursor is { } cursor)
        {
            // Escape is taken only while a card is held; otherwise the press is left untaken here.
            if (cursor.Held is not null && Input.TakeKeyPress(Key.Escape))
            {
                cursor.Press(CursorKey.Cancel);
                Overlay.Invalidate();
            }

            foreach (var pressed in Input.KeyPresses)
            {
                foreach (var (key, command) in CursorKeys)
                {
                    if (key == pressed)
                    {
                        PressCursor(view, cursor, command);
                    }
                }
            }
        }
    }

    /// <summary>After the win: any key ends the celebration; Enter on the panel plays the deal again.</summary>
    private void HandleKeysAfterWin()
    {
        // The return keeps one Enter from doing two things: skipping shows the panel, and the test
        // below would then click Play again at once.
        if (Celebration.IsPlaying && (Input.PointerPressed || Input.Text.Length > 0 || AnyKeyPressed()))
        {
            SkipCelebration();
            return;
        }

        if (pnlGameOver.Active && Input.IsKeyPressed(Key.Enter))
        {
            btnPlayAgain.PerformClick();
        }
    }

    /// <summary>
    /// Escape does not count, so pressing it alone leaves the celebration playing.
    /// </summary>
    private bool AnyKeyPressed()
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key is not (Key.None or Key.Escape) && Input.IsKeyPressed(key))
            {
                return true;
            }
        }

        return false;
    }

    private void PressCursor(GameBoardUIBehaviourScript view, KeyboardCursor cursor, CursorKey command)
    {
        var wasShown = Overlay.ShowCursor;
        Overlay.ShowCursor = true;
        // Select is exempt: with the cursor hidden, Left only reveals it, while Enter reveals it
        // and acts at once.
        if (!wasShown && command != CursorKey.Select)
        {
            // The first arrow shows the cursor where it is, so the player sees it before it moves.
            Overlay.Invalidate();
            return;
        }

        // Read before the press, which can change what is held or pointed at; a refusal must name
        // the card the player tried.
        var under = cursor.Held ?? cursor.Card;
        var outcome = cursor.Press(command);
        if (outcome == CursorOutcome.Refused && under is not null)
        {
            view.Refuse(under);
        }

        Overlay.Invalidate();
    }
}
