namespace Solitaire.Core.Tests.Data;

/// <summary>
/// Tests that read or change the process-wide global state (the global records, the award lists)
/// belong to this collection; it runs alone so no other test sees the state half reset.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Global state";
}
