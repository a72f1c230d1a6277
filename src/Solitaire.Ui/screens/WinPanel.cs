using System.Globalization;
using Solitaire.Core.Engine;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The game screen's end-of-game panel, "pnlGameOver", over the middle of the won board: the stars, the
/// score, time, moves and undos, and Play again and Levels.
/// </summary>
internal sealed class WinPanel
{
    /// <summary>Adds the panel, hidden, <paramref name="centerOffset"/> pixels right of the window's middle.</summary>
    public WinPanel(Canvas canvas, float centerOffset, Action playAgain, Action levels)
    {
        // The panel covers the middle of the won board; the cards around it stay on view.
        pnlGameOver = OverlayPanel.Add(canvas, "pnlGameOver", new UiColor(12, 60, 32), Anchor.Center, centerOffset, 0, 560, 470);

        var title = OverlayPanel.AddTitle(pnlGameOver, "txtTitle", "You win!", 60);
        title.Place(Anchor.Top, 0, 20, 520, 76);
        LocalizationHelper.Translate(title, "Game.Win");

        txtStars = pnlGameOver.Add(new TextLabel("txtStars", "") { FontSize = 46, Color = new UiColor(255, 214, 64), Alignment = TextAlignment.Center });
        txtStars.Place(Anchor.Top, 0, 98, 520, 56);

        txtScoreWon = AddResultRow("Score", "Game.Score", "Score", 166);
        txtTime = AddResultRow("Time", "Game.Time", "Time", 212);
        txtMovesWon = AddResultRow("Moves", "Game.Moves", "Moves", 258);
        txtUndos = AddResultRow("Undos", "Game.Undos", "Undos", 304);

        btnPlayAgain = pnlGameOver.Add(new Button("btnPlayAgain", "Play again"));
        btnPlayAgain.Place(Anchor.Bottom, -130, -26, 230, 66);
        btnPlayAgain.Click += playAgain;
        LocalizationHelper.Translate(btnPlayAgain.Label, "Game.PlayAgain");
        btnLevels = pnlGameOver.Add(new Button("btnLevels", "Levels"));
        btnLevels.Place(Anchor.Bottom, 130, -26, 230, 66);
        btnLevels.Click += levels;
        LocalizationHelper.Translate(btnLevels.Label, "Game.Levels");
        pnlGameOver.Hide();
    }

    public Panel pnlGameOver { get; }

    public TextLabel txtStars { get; }

    public TextLabel txtScoreWon { get; }

    public TextLabel txtTime { get; }

    public TextLabel txtMovesWon { get; }

    public TextLabel txtUndos { get; }

    public Button btnPlayAgain { get; }

    public Button btnLevels { get; }

    /// <summary>Stars of a win (20 to 100) as five marks, filled for each 20.</summary>
    public static string StarsText(int stars)
    {
        var filled = Math.Clamp(stars / 20, 0, 5);
        return new string('\u2605', filled) + new string('\u2606', 5 - filled);
    }

    /// <summary>Fills the panel from the won board and its score record.</summary>
    public void ShowResult(GameBoardModel board)
    {
        var score = board.Score;
        txtUndos.Text = score.UndoCount.ToString(CultureInfo.InvariantCulture);
        txtTime.Text = score.LastTimeString;
        txtScoreWon.Text = board.Points.ToString(CultureInfo.InvariantCulture);
        txtMovesWon.Text = board.MoveCount().ToString(CultureInfo.InvariantCulture);
        txtStars.Text = StarsText(score.Stars);
    }

    /// <summary>A caption and its value on the panel; returns the value's label.</summary>
    private TextLabel AddResultRow(string name, string key, string caption, float top)
    {
        var captionLabel = pnlGameOver.Add(new TextLabel("txt" + name + "Caption", caption) { FontSize = 30, Color = UiTheme.LightText, Alignment = TextAlignment.Right });
        captionLabel.Place(Anchor.Top, -90, top, 200, 44);
        LocalizationHelper.Translate(captionLabel, key);
        var value = pnlGameOver.Add(new TextLabel("txt" + name, "") { FontSize = 32, Color = UiTheme.LightText, Alignment = TextAlignment.Left });
        value.Place(Anchor.Top, 110, top - 1, 180, 46);
        return value;
    }
}
