using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Tavo.Engine.Diagnostics;

namespace MirnBasic.Common;

/// <summary>Plain objects to and from XML: one element per public field or property, named after it.</summary>
public static class XmlTool
{
    // Serializers made with a root override are not cached by the runtime and each one builds code,
    // so every (class, root) pair gets exactly one.
    private static readonly Dictionary<(Type, string), XmlSerializer> Serializers = new();

    private static readonly XmlReaderSettings ReaderSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    };

    /// <summary>
    /// <paramref name="sourceObj"/> as XML by its run-time class, the root named <paramref name="xmlRootName"/> (the class name
    /// when null or empty); null for a null object, or with the reason logged for a class the XML writer cannot handle.
    /// </summary>
    public static string? SaveToXml(object? sourceObj, string? xmlRootName)
    {
        if (sourceObj == null)
        {
            return null;
        }

        var type = sourceObj.GetType();
        try
        {
            var serializer = SerializerFor(type, string.IsNullOrEmpty(xmlRootName) ? null : xmlRootName);
            var names = new XmlSerializerNamespaces();
            names.Add(string.Empty, string.Empty);
            using var writer = new Utf8StringWriter();
            serializer.Serialize(writer, sourceObj, names);
            return writer.ToString();
        }
        catch (InvalidOperationException ex)
        {
            EngineLog.LogError($"XmlTool: a {type.Name} cannot be written as XML: {Inner(ex).Message}");
            return null;
        }
    }

    /// <summary>
    /// The object read from <paramref name="xml"/> as a <paramref name="type"/>, whatever its root name; null for null or empty
    /// text, and null with the reason logged when it is not a <paramref name="type"/>. DTDs are refused.
    /// </summary>
    public static object? LoadFromXml(string? xml, Type type)
    {
        return LoadFromXml(xml, type, "XML text");
    }

    internal static object? LoadFromXml(string? xml, Type type, string source)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrEmpty(xml))
        {
            return null;
        }

        try
        {
            // Text saved under another root name reads back with that name.
            string? root;
            using (var peek = XmlReader.Create(new StringReader(xml), ReaderSettings))
            {
                peek.MoveToContent();
                root = peek.LocalName;
            }

            var serializer = SerializerFor(type, null);
            using var reader = XmlReader.Create(new StringReader(xml), ReaderSettings);
            if (!serializer.CanDeserialize(reader))
            {
                serializer = SerializerFor(type, root);
            }

            return serializer.Deserialize(reader);
        }
        catch (Exception ex) when (ex is XmlException or InvalidOperationException)
        {
            EngineLog.LogError($"{source}: not a valid {type.Name} in XML: {Inner(ex).Message}");
            return null;
        }
    }

    private static XmlSerializer SerializerFor(Type type, string? root)
    {
        var key = (type, root ?? string.Empty);
        if (!Serializers.TryGetValue(key, out var s))
        {
            s = root == null ? new XmlSerializer(type) : new XmlSerializer(type, new XmlRootAttribute(root));
            Serializers[key] = s;
        }

        return s;
    }

    private static Exception Inner(Exception ex)
    {
        var e = ex;
        while (e.InnerException != null)
        {
            e = e.InnerException;
        }

        return ex is XmlException ? ex : e;
    }

    private sealed class Utf8StringWriter : StringWriter
    {
        public Utf8StringWriter()
            : base(System.Globalization.CultureInfo.InvariantCulture)
        {
        }

        public override Encoding Encoding => Encoding.UTF8;
    }
}
