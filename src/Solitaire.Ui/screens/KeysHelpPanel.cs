/*
 * Builds the keys' help as one panel of a title, a column of text rows and a Close button, and
 * hands it back hidden. Callers show it; its button hides it again. Texts are given in English and
 * then passed to the translation helper with their table keys.
 */
using System.Globalization;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>The game screen's keys' help (F1): the board's keys and the pointer's gestures, over the board.</summary>
internal static class KeysHelpPanel
{
    /// <summary>Adds the panel, hidden, over the middle of the board, <paramref name="centerOffset"/> pixels right of the window's middle.</summary>
    public static Panel Add(Canvas canvas, float centerOffset)
    {
        var pnlHelp = OverlayPanel.Add(canvas, "pnlHelp", new UiColor(8, 30, 16, 240), Anchor.Center, centerOffset, 0, 760, 640);
        var title = OverlayPanel.AddTitle(pnlHelp, "txtHelpTitle", "Keys", 40);
        title.Place(Anchor.Top, 0, 18, 680, 52);
        LocalizationHelper.Translate(title, "Play.HelpTitle");
        (string Key, string Text)[] lines =
        [
            ("Play.HelpCursor", "Arrow keys, Tab: move the cursor"),
            ("Play.HelpSelect", "Enter, Space: pick up a card, drop it"),
            ("Play.HelpDraw", "D: draw from the stock"),
            ("Play.HelpUndo", "Z, Ctrl+Z, Backspace: undo"),
            ("Play.HelpRedo", "Ctrl+Y, Shift+Ctrl+Z: redo"),
            ("Play.HelpHint", "H, Ctrl+H: hint"),
            ("Play.HelpNewGame", "Ctrl+N, F2: new game"),
            ("Play.HelpRestart", "F5: restart the deal"),
            ("Play.HelpHelp", "F1: these keys"),
            ("Play.HelpEscape", "Escape: put the card back, or leave the game"),
            ("Play.HelpMouse", "Mouse: drag a card, click it to move it, double-click it to its foundation"),
        ];
        // Row i starts at 80 + i * 40, so the eleventh (i = 10) covers 480 to 518. The Close
        // button's top edge is at 640 - 18 - 56 = 566, so one more row fits, and a thirteenth
        // would run into it.
        for (var i = 0; i < lines.Length; i++)
        {
            var line = pnlHelp.Add(new TextLabel("txtHelp" + i.ToString(CultureInfo.InvariantCulture), lines[i].Text) { FontSize = 22, Color = UiTheme.LightText, Wrap = true, ShrinkToFit = true });
            line.Place(Anchor.Top, 0, 80 + i * 40, 700, 38);
            LocalizationHelper.Translate(line, lines[i].Key);
        }

        var close = pnlHelp.Add(new Button("btnHelpClose", "Close"));
        close.Place(Anchor.Bottom, 0, -18, 200, 56);
        close.Click += pnlHelp.Hide;
        LocalizationHelper.Translate(close.Label, "Close");
        // Hidden before it is returned, so adding the help to a canvas does not cover the board
        // until the caller shows it.
        pnlHelp.Hide();
        return pnlHelp;
    }
}
