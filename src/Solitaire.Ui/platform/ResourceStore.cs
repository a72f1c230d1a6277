using System.Globalization;
using System.Xml;
using System.Xml.Linq;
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
    /// A sprite sheet: a picture and, beside it, a description with the same name and the extension
    /// ".xml": <c>&lt;SpriteSheet name="…" image="….png"&gt;</c> holding one
    /// <c>&lt;Sprite name="AC" x="4" y="4" width="360" height="504" /&gt;</c> per sprite (pixels, origin top left).
    /// Sprites are drawn <paramref name="pixelsPerUnit"/> pixels per stage unit: the given value, else the
    /// sheet's own <c>pixelsPerUnit</c> attribute, else 100. Null when the sheet is missing or unreadable.
    /// </summary>
    public SpriteSheet? LoadSpriteSheet(string name, float? pixelsPerUnit = null)
    {
        var key = name + "@" + pixelsPerUnit?.ToString(CultureInfo.InvariantCulture);
        if (sheets.TryGetValue(key, out var cached))
        {
            return cached;
        }

        var sheet = ReadSheet(name, pixelsPerUnit);
        sheets[key] = sheet;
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

    private SpriteSheet? ReadSheet(string name, float? pixelsPerUnit)
    {
        var description = Resolve(name + ".xml", []);
        if (description is null)
        {
            return null;
        }

        try
        {
            var root = XDocument.Load(description).Root;
            if (root is null || root.Name.LocalName != "SpriteSheet")
            {
                throw new FormatException("the root element is not SpriteSheet");
            }

            var image = (string?)root.Attribute("image") ?? Path.GetFileName(name);
            var pictureName = Path.ChangeExtension(Path.Combine(Path.GetDirectoryName(name) ?? "", image), null);
            var texture = LoadPicture(pictureName);
            if (texture is null)
            {
                DiagnosticLog.Error($"Sprite sheet '{name}' has no readable picture '{image}'.");
                return null;
            }

            var scale = pixelsPerUnit ?? ReadNumber(root, "pixelsPerUnit", 100f);
            if (!(scale > 0f))
            {
                scale = 100f;
            }

            var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            foreach (var element in root.Elements("Sprite"))
            {
                var spriteName = (string?)element.Attribute("name");
                if (string.IsNullOrEmpty(spriteName))
                {
                    continue;
                }

                var source = new Rect(ReadNumber(element, "x", 0), ReadNumber(element, "y", 0), ReadNumber(element, "width", 0), ReadNumber(element, "height", 0));
                sprites[spriteName] = new Sprite(spriteName, texture, source, scale);
            }

            return new SpriteSheet(name, texture, sprites);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or XmlException or FormatException)
        {
            DiagnosticLog.Exception($"Sprite sheet '{name}' could not be read", exception);
            return null;
        }
    }

    private static float ReadNumber(XElement element, string attribute, float fallback)
    {
        var text = (string?)element.Attribute(attribute);
        if (text is null)
        {
            return fallback;
        }

        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : throw new FormatException($"attribute {attribute}=\"{text}\" is not a number");
    }
}
