using System.Xml;
using System.Xml.Serialization;

namespace Vell;

public static partial class VUtil
{
    // Document type definitions and external resources are never followed: a file cannot make the reader fetch
    // anything or expand entities.
    private static readonly XmlReaderSettings s_safeXml = new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    /// <summary>Writes the object's public members as XML, with the serializer for its own class.</summary>
    public static void SerializeXML(string filename, object graph)
    {
        ArgumentNullException.ThrowIfNull(graph);
        var serializer = new XmlSerializer(graph.GetType());
        using var stream = new FileStream(filename, FileMode.Create, FileAccess.Write, FileShare.None);
        serializer.Serialize(stream, graph);
    }

    /// <summary>Reads an object of class T from an XML file written by <see cref="SerializeXML"/>.</summary>
    public static T? DeserializeXML<T>(string filename)
    {
        var serializer = new XmlSerializer(typeof(T));
        using var reader = XmlReader.Create(filename, s_safeXml);
        return (T?)serializer.Deserialize(reader);
    }
}
