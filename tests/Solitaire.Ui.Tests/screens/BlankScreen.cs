using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>A screen that does nothing, standing in for a navigation target.</summary>
internal sealed class BlankScreen : Screen
{
}
