namespace Solitaire.Ui.Tests.Screens;

/// <summary>
/// Tests of components with process-wide state (the language manager, the rating prompt's start count,
/// the native screen size, the advertisement spacing) run one after another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Side screens' process-wide state";
}
