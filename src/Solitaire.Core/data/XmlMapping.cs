using System.Collections.Concurrent;
using System.Text;
using System.Xml;
using System.Xml.Serialization;

namespace Solitaire.Core.Data;

/// <summary>
/// The one mapping between a record and its XML document, for every save file and content document:
/// what <see cref="XmlSerializer"/> writes for the record type named by the caller, as UTF-8 with a
/// byte-order mark and an XML declaration, xsi and xsd declared on the root, without indentation.
/// Reading prohibits document type definitions and resolves no outside entities, since a document
/// may have been edited or damaged outside the game.
/// </summary>
public static class XmlMapping
{
    private static readonly ConcurrentDictionary<Type, XmlSerializer> Serializers = new();

    private static readonly XmlWriterSettings WriterSettings = new()
    {
        Encoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: true),
        Indent = false,
        CloseOutput = false,
    };

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        CloseInput = false,
    };

    /// <summary>Writes the record as the document of type <typeparamref name="T"/> (not of the object's run-time class).</summary>
    public static void Write<T>(Stream stream, T record)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var writer = XmlWriter.Create(stream, WriterSettings);
        SerializerFor(typeof(T)).Serialize(writer, record);
        writer.Flush();
    }

    /// <summary>The document of the record as bytes (with the byte-order mark).</summary>
    public static byte[] ToBytes<T>(T record)
    {
        using var stream = new MemoryStream();
        Write(stream, record);
        return stream.ToArray();
    }

    /// <summary>
    /// Reads one document of type <typeparamref name="T"/>. Throws for a malformed document, a root of
    /// another name or a document type definition; returns absent when the document holds no record.
    /// </summary>
    public static T? Read<T>(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var reader = XmlReader.Create(stream, ReaderSettings);
        return (T?)SerializerFor(typeof(T)).Deserialize(reader);
    }

    /// <summary>Reads one document of type <typeparamref name="T"/> from its bytes.</summary>
    public static T? Read<T>(byte[] document)
    {
        ArgumentNullException.ThrowIfNull(document);
        using var stream = new MemoryStream(document, writable: false);
        return Read<T>(stream);
    }

    private static XmlSerializer SerializerFor(Type type) => Serializers.GetOrAdd(type, static t => new XmlSerializer(t));
}
