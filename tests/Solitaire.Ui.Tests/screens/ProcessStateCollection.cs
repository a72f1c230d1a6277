namespace Solitaire.Ui.Tests.Screens;

/// <summary>
/// Tests that change the language of the whole process run alone: every screen of every other test
/// reads its texts in that language.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Side screens' process-wide state";
}
