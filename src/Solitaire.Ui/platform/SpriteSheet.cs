/*
 * Looks sprites up by name in the dictionary it is given, whose comparer decides whether case
 * matters; Find returns null for an unknown name.
 */
namespace Solitaire.Ui.Platform;

/// <summary>A texture cut into named sprites.</summary>
public sealed class SpriteSheet(string name, Texture texture, IReadOnlyDictionary<string, Sprite> sprites)
{
    public string Name { get; } = name;

    public Texture Texture { get; } = texture;

    public IReadOnlyDictionary<string, Sprite> Sprites { get; } = sprites;

    public Sprite? Find(string spriteName) => Sprites.GetValueOrDefault(spriteName);
}
