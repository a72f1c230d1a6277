namespace Solitaire.Server.Storage;

/// <summary>A profile update that would give a player a display name another player holds; nothing was written.</summary>
public sealed class NameTakenException(string name) : Exception($"the name \"{name}\" is taken by another player")
{
    public string Name { get; } = name;
}
