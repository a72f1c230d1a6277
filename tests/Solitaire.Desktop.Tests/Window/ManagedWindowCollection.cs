namespace Solitaire.Desktop.Tests.Window;

/// <summary>The window tests that need a window manager share one managed display and run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class ManagedWindowCollection : ICollectionFixture<ManagedDisplay>
{
    public const string Name = "ManagedWindow";
}
