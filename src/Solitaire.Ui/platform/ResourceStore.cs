using System.Text.Json;
using Solitaire.Core;

namespace Solitaire.Ui.Platform;

/// <summary>
/// Read-only resources packaged with the application, found by name under one folder: texts, pictures
/// and sprite sheets. A name is a path below the folder without its extension ("Avatars/user_256",
/// "Data/levels"); a name that would lead outside the folder is refused. Pictures and sheets are
/// loaded once and kept.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = [".xml", ".txt", ".json"];
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    private readonly string root;
    private readonly IBackend backend;
    private readonly Dictionary<string, Texture?> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteSheet?> sheets = new(StringComparer.Ordinal);

    public ResourceStore(string folder, IBackend backend)
    {
        root = Path.GetFullPath(folder);
        this.backend = backend;
    }

    public string Folder => root;

    /// <summary>The text of a resource, or null when there is none.</summary>
    public string? LoadText(string name)
    {
        var file = Resolve(name, TextExtensions);
        if (file is null)
        {
            return null;
        }

        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            DiagnosticLog.Exception($"Resource '{name}' could not be read", exception);
            return null;
        }
    }

    /// <summary>A picture resource, or null when there is none or it cannot be decoded.</summary>
    public Texture? LoadPicture(string name)
    {
        if (pictures.TryGetValue(name, out var cached))
        {
            return cached;
        }

        var file = Resolve(name, PictureExtensions);
        var texture = file is null ? null : backend.LoadTexture(file);
        pictures[name] = texture;
        return texture;
    }

    /// <summary>
    /// A sprite sheet: a picture and, beside it, a description of its sprites with the same name and the
    /// extension ".json", or null when either is missing or unreadable.
    /// </summary>
    public SpriteSheet? LoadSpriteSheet(string name)
    {
        if (sheets.TryGetValue(name, out var cached))
        {
            return cached;
        }

        var sheet = ReadSheet(name);
        sheets[name] = sheet;
        return sheet;
    }

    /// <summary>The full path of an existing resource file, or null; names leading outside the folder give null.</summary>
    public string? Resolve(string name, IReadOnlyList<string> extensions)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name) || name.Contains('\0', StringComparison.Ordinal))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(root, name));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            DiagnosticLog.Warning($"Resource name '{name}' leads outside the resource folder and is refused.");
            return null;
        }

        if (File.Exists(full))
        {
            return full;
        }

        foreach (var extension in extensions)
        {
            if (File.Exists(full + extension))
            {
                return full + extension;
            }
        }

        return null;
    }

    private SpriteSheet? ReadSheet(string name)
    {
        var description = Resolve(name + ".json", []);
        if (description is null)
        {
            return null;
        }

        try
        {
            var atlas = JsonSerializer.Deserialize(File.ReadAllText(description), SpriteAtlasJsonContext.Default.SpriteAtlas)
                ?? throw new JsonException("empty description");
            var pictureName = Path.ChangeExtension(
                Path.Combine(Path.GetDirectoryName(name) ?? "", atlas.Texture ?? Path.GetFileName(name)), null);
            var texture = LoadPicture(pictureName);
            if (texture is null)
            {
                DiagnosticLog.Error($"Sprite sheet '{name}' has no readable picture.");
                return null;
            }

            var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            foreach (var entry in atlas.Sprites ?? [])
            {
                if (string.IsNullOrEmpty(entry.Name))
                {
                    continue;
                }

                sprites[entry.Name] = new Sprite(
                    entry.Name, texture, new Rect(entry.X, entry.Y, entry.Width, entry.Height), atlas.PixelsPerUnit > 0 ? atlas.PixelsPerUnit : 100f)
                {
                    Pivot = new System.Numerics.Vector2(entry.PivotX ?? 0.5f, entry.PivotY ?? 0.5f),
                };
            }

            return new SpriteSheet(name, texture, sprites);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException)
        {
            DiagnosticLog.Exception($"Sprite sheet '{name}' could not be read", exception);
            return null;
        }
    }
}
