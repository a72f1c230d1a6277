using Solitaire.Ui.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>The keys the game screen and the ranked match read alike.</summary>
internal static class GameKeys
{
    /// <summary>A letter key of the game, as a key or as typed text (a keyboard layout may send only one of them).</summary>
    public static bool Pressed(Input input, Key key, char letter) =>
        input.IsKeyPressed(key) || input.Text.Contains(letter, StringComparison.OrdinalIgnoreCase);

    /// <summary>Undo: Z, Ctrl+Z or Backspace. Ctrl+Z types no text; the key itself says it.</summary>
    public static bool UndoPressed(Input input) => Pressed(input, Key.Z, 'z') || input.IsKeyPressed(Key.Backspace);

    /// <summary>
    /// While a question is open it holds the keys: Escape answers it as its cancel button does. Returns
    /// whether the question was open.
    /// </summary>
    public static bool QuestionHoldsKeys(ConfirmPanel question, Input input)
    {
        if (!question.Active)
        {
            return false;
        }

        if (input.TakeKeyPress(Key.Escape))
        {
            question.Cancel();
        }

        return true;
    }
}
