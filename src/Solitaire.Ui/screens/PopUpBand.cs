using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The message band of a game screen (the game's messages, the ranked match's notices) with the
/// animation that pops it up over the board.
/// </summary>
internal static class PopUpBand
{
    /// <summary>The animation state that pops the band up.</summary>
    public const string StateName = "PopUpText";

    /// <summary>Adds the band to the canvas, as <see cref="MessageBand.Add"/> places it, and the animation that pops it up.</summary>
    public static (TextLabel Label, AnimationController Animator) Add(Canvas canvas, string bandName, string labelName, float centerOffset, float width, float fontSize)
    {
        var (band, label) = MessageBand.Add(canvas, bandName, labelName, centerOffset, width, fontSize);
        var animator = canvas.AddBehaviour(new AnimationController());
        animator.AddState(StateName, AnimationClip.PopUpMessage(band));
        return (label, animator);
    }
}
