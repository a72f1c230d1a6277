namespace Solitaire.Ui.Widgets;

/// <summary>
/// A screen that keeps notices (award toasts) back while the player must not be distracted, such as a
/// timed match; <see cref="ToastDisplay"/> shows them once the screen lets them through.
/// </summary>
public interface IHoldsNotices
{
    bool HoldsNotices { get; }
}
