using System.Text.Json.Serialization;

namespace Solitaire.Ui.Platform;

[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(SpriteAtlas))]
internal sealed partial class SpriteAtlasJsonContext : JsonSerializerContext
{
}
