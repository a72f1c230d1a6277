using System.Globalization;
using System.Reflection;
using System.Text;
using System.Xml;

namespace Solitaire.Server.Protocol;

/// <summary>
/// The answers the game reads: an XML document rooted in the record's name ("LeaderBoard",
/// "uspFindRankedMatchResult"), one child element per property in declaration order, absent values
/// left out (never "xsi:nil"), no namespace declarations, numbers and date-times in XML Schema form.
/// Stored text that XML can't carry (kept from before the service checked text at the door) is left
/// out like an absent value, so one player's stored text never turns another player's answer into an error.
/// </summary>
public static class XmlAnswer
{
    private const string ContentType = "application/xml; charset=utf-8";

    private static readonly XmlWriterSettings Settings = new() { Encoding = new UTF8Encoding(false), Indent = false };

    /// <summary>The document of a record.</summary>
    public static string Write<T>(T record)
        where T : class => Write(record, null);

    /// <summary>The document of a record; the names of the values left out as unwritable are added to <paramref name="leftOut"/>.</summary>
    public static string Write<T>(T record, ICollection<string>? leftOut)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        var text = new StringBuilder(512);
        using (var writer = XmlWriter.Create(new Utf8StringWriter(text), Settings))
        {
            writer.WriteStartElement(typeof(T).Name);
            foreach (var property in Properties<T>.InOrder)
            {
                if (Format(property.GetValue(record)) is { } value)
                {
                    if (!FieldText.IsWritable(value))
                    {
                        leftOut?.Add(property.Name);
                        continue;
                    }

                    writer.WriteElementString(property.Name, value);
                }
            }

            writer.WriteEndElement();
        }

        return text.ToString();
    }

    /// <summary>A 200 answer with the record's document.</summary>
    public static IResult Ok<T>(T record)
        where T : class
    {
        var leftOut = new List<string>();
        var text = Write(record, leftOut);
        return leftOut.Count == 0 ? Results.Text(text, ContentType) : new XmlAnswerWithGaps(text, ContentType, typeof(T).Name, leftOut);
    }

    private static string? Format(object? value) => value switch
    {
        null => null,
        string text => text,
        bool flag => XmlConvert.ToString(flag),
        DateTime time => XmlConvert.ToString(time, XmlDateTimeSerializationMode.Utc),
        double number => XmlConvert.ToString(number),
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    private static class Properties<T>
    {
        public static readonly PropertyInfo[] InOrder =
            [.. typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(property => property.CanRead).OrderBy(property => property.MetadataToken)];
    }

    private sealed class Utf8StringWriter(StringBuilder builder) : StringWriter(builder, CultureInfo.InvariantCulture)
    {
        public override Encoding Encoding => Encoding.UTF8;
    }
}
