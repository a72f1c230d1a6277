namespace Solitaire.Ui.Tests.Screens;

/// <summary>Tests that touch the process-wide global state or the one app shell run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Global state";
}
