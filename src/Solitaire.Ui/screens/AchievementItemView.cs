using Solitaire.Ui.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>One row of the achievements list: the award's title and name, with its badge shown only when earned.</summary>
public sealed class AchievementItemView : Behaviour
{
    public Widget Image { get; set; } = null!;

    public TextLabel Title { get; set; } = null!;

    public TextLabel Description { get; set; } = null!;

    /// <summary>Says in words whether the award is earned, beside the badge.</summary>
    public TextLabel Status { get; set; } = null!;

    public bool Earned { get; set; }

    protected override void Start()
    {
        if (!Earned)
        {
            Image.Hide();
        }
    }
}
