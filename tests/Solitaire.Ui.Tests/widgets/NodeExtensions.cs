/*
 * Casts a node within a call chain; a wrong type throws InvalidCastException.
 */
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Tests.Widgets;

internal static class NodeExtensions
{
    public static T As<T>(this Node node)
        where T : Node => (T)node;
}
