using System.Text.Json;
using System.Text.Json.Nodes;
using Solitaire.Core;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Ads;

/// <summary>
/// One house advertisement: something of ours with a line about it, a colour, the cards to show and the
/// store page (none for a notice about this game itself). The advertisements are packaged as
/// "Ads/house-ads.json": <c>{"ads":[{"title":"…","tagline":"…","color":"#RRGGBB","cards":["KS","QH"],"store":"https://…"}]}</c>;
/// a title or tagline that is a key of the label table is shown in the player's language.
/// </summary>
public sealed record HouseAdContent(string Title, string Tagline, UiColor Color, IReadOnlyList<string> Cards, string StorePage)
{
    public const string ResourceName = "Ads/house-ads";

    /// <summary>
    /// Reads the packaged advertisements. Entries without a title are skipped; a store page that is not
    /// a web address is dropped. Unreadable text gives no advertisements and a logged error.
    /// </summary>
    public static IReadOnlyList<HouseAdContent> Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return [];
        }

        try
        {
            var ads = (JsonNode.Parse(json) as JsonObject)?["ads"] as JsonArray ?? [];
            var result = new List<HouseAdContent>();
            foreach (var node in ads)
            {
                if (node is not JsonObject entry || Text(entry, "title") is not { Length: > 0 } title)
                {
                    continue;
                }

                var cards = (entry["cards"] as JsonArray ?? [])
                    .Select(card => card is JsonValue value && value.TryGetValue<string>(out var name) ? name : null)
                    .OfType<string>()
                    .ToList();
                var store = Text(entry, "store") ?? "";
                if (!Uri.TryCreate(store, UriKind.Absolute, out var page) || page.Scheme != Uri.UriSchemeHttps)
                {
                    store = "";
                }

                result.Add(new HouseAdContent(title, Text(entry, "tagline") ?? "", ParseColor(Text(entry, "color")), cards, store));
            }

            return result;
        }
        catch (JsonException exception)
        {
            DiagnosticLog.Exception("The house advertisements could not be read", exception);
            return [];
        }
    }

    private static string? Text(JsonObject entry, string key) =>
        entry[key] is JsonValue value && value.TryGetValue<string>(out var text) ? text.Trim() : null;

    private static UiColor ParseColor(string? text)
    {
        if (text is { Length: 7 } && text[0] == '#' && int.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var rgb))
        {
            return new UiColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        }

        return new UiColor(30, 70, 130);
    }
}
