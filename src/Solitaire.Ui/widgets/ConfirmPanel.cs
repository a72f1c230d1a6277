namespace Solitaire.Ui.Widgets;

/// <summary>
/// A question over the whole screen before something that can't be taken back (giving up a game,
/// leaving a ranked match): it says what the step costs and offers to go ahead or to stay. While it is
/// shown it takes every press; the screen hands it Escape (<see cref="Cancel"/>).
/// </summary>
public sealed class ConfirmPanel : Panel
{
    private Action? confirmed;
    private Action? cancelled;

    public ConfirmPanel(string name)
        : base(name, ScreenStyle.Overlay)
    {
        CornerRadius = 0;
        Stretch();
        var dialog = Add(new Panel(name + "_Dialog", ScreenStyle.Dialog) { CornerRadius = 18, OutlineColor = ScreenStyle.Gold });
        dialog.Place(Anchor.Center, 0, 0, 680, 330);
        Message = dialog.Add(new TextLabel(name + "_Text") { FontSize = 30, Color = UiTheme.LightText, Alignment = TextAlignment.Center, ShrinkToFit = true });
        Message.Place(Anchor.Top, 0, 28, 620, 170);
        ConfirmButton = ScreenStyle.AddButton(dialog, name + "_Confirm", "", Confirm, 28);
        ConfirmButton.Background = ScreenStyle.Gold;
        ConfirmButton.Place(Anchor.Bottom, -160, -30, 290, 72);
        CancelButton = ScreenStyle.AddButton(dialog, name + "_Cancel", "", Cancel, 28);
        CancelButton.Place(Anchor.Bottom, 160, -30, 290, 72);
        Active = false;
    }

    public TextLabel Message { get; }

    /// <summary>Goes ahead with the step asked about.</summary>
    public Button ConfirmButton { get; }

    /// <summary>Stays: the step is not taken.</summary>
    public Button CancelButton { get; }

    /// <summary>Shows the question; <paramref name="confirm"/> runs on the go-ahead, <paramref name="cancel"/> (if any) on staying.</summary>
    public void Ask(string message, string confirmCaption, string cancelCaption, Action confirm, Action? cancel = null)
    {
        ArgumentNullException.ThrowIfNull(confirm);
        Message.Text = message;
        ConfirmButton.Caption = confirmCaption;
        CancelButton.Caption = cancelCaption;
        confirmed = confirm;
        cancelled = cancel;
        Show();
    }

    public void Confirm()
    {
        var action = confirmed;
        Close();
        action?.Invoke();
    }

    public void Cancel()
    {
        var action = cancelled;
        Close();
        action?.Invoke();
    }

    private void Close()
    {
        confirmed = null;
        cancelled = null;
        Hide();
    }
}
