using System.Globalization;
using System.Numerics;
using System.Xml;
using Tollmere.Platform.Rendering;

namespace Vell;

/// <summary>Attribute and child look-ups on XML element nodes.</summary>
public static class XMLExtensions
{
    public static bool HasAttribute(this XmlNode node, string name) => node.Attributes?[name] != null;

    /// <summary>The attribute's text, or the empty string when it is absent.</summary>
    public static string GetAttr(this XmlNode node, string name) => node.Attributes?[name]?.Value ?? "";

    /// <summary>False, with <paramref name="result"/> left as it was, when the attribute is absent.</summary>
    public static bool GetAttr(this XmlNode node, string name, ref string result)
    {
        var attr = node.Attributes?[name];
        if (attr == null) return false;
        result = attr.Value;
        return true;
    }

    /// <summary>The attribute as a truth value; <paramref name="def"/> when absent, false when it does not parse.</summary>
    public static bool GetAttrBool(this XmlNode node, string name, bool def)
    {
        var attr = node.Attributes?[name];
        if (attr == null) return def;
        return bool.TryParse(attr.Value.Trim(), out var v) && v;
    }

    public static int GetAttrInt(this XmlNode node, string name, int def)
    {
        var attr = node.Attributes?[name];
        if (attr == null) return def;
        return int.TryParse(attr.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    public static float GetAttrFloat(this XmlNode node, string name, float def)
    {
        var attr = node.Attributes?[name];
        if (attr == null) return def;
        return float.TryParse(attr.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
    }

    // The forms with a result report success: false when the attribute is absent (result as it was) or does not
    // parse (result false or 0).

    public static bool GetAttrBool(this XmlNode node, string name, ref bool result)
    {
        var attr = node.Attributes?[name];
        if (attr == null) return false;
        bool ok = bool.TryParse(attr.Value.Trim(), out var v);
        result = ok && v;
        return ok;
    }

    public static bool GetAttrInt(this XmlNode node, string name, ref int result)
    {
        var attr = node.Attributes?[name];
        if (attr == null) return false;
        bool ok = int.TryParse(attr.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v);
        result = ok ? v : 0;
        return ok;
    }

    public static bool GetAttrFloat(this XmlNode node, string name, ref float result)
    {
        var attr = node.Attributes?[name];
        if (attr == null) return false;
        bool ok = float.TryParse(attr.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v);
        result = ok ? v : 0f;
        return ok;
    }

    /// <summary>The attribute as three blank-separated numbers; <paramref name="dv"/> when absent or not three pieces.</summary>
    public static Vector3 GetAttrVector3(this XmlNode node, string name, Vector3 dv)
    {
        var attr = node.Attributes?[name];
        if (attr == null) return dv;
        var v = dv;
        return VUtil.TryParse(attr.Value, ref v, ' ') ? v : dv;
    }

    public static Vector3 GetAttrVector3(this XmlNode node, string name) => node.GetAttrVector3(name, Vector3.Zero);

    /// <summary>The attribute as three numbers into <paramref name="dv"/> (zero when absent or not three pieces); true when read.</summary>
    public static bool GetAttrVector3(this XmlNode node, string name, out Vector3 dv)
    {
        dv = Vector3.Zero;
        var attr = node.Attributes?[name];
        return attr != null && VUtil.TryParse(attr.Value, ref dv, ' ');
    }

    /// <summary>
    /// A colour written "#rgb", "#rrggbb" or "#rrggbbaa" (the "#" optional) as (red, green, blue, alpha) in [0, 1];
    /// the zero vector for a text that is no such colour.
    /// </summary>
    public static Vector4 GetAttrHexColor(string? strValue) =>
        Color.TryParseHex(strValue?.Trim(), out var c) ? new Vector4(c.R, c.G, c.B, c.A) : Vector4.Zero;

    /// <summary>The first node that the path expression selects below <paramref name="node"/>.</summary>
    public static XmlNode? GetChild(this XmlNode node, string name) => node.SelectSingleNode(name);

    /// <summary>Every node that the path expression selects below <paramref name="node"/>.</summary>
    public static XmlNodeList? GetChilds(this XmlNode node, string name) => node.SelectNodes(name);

    /// <summary>The inner text of the node that <paramref name="nodeName"/> selects, or <paramref name="defaultValue"/>.</summary>
    public static string GetNodeValue(this XmlNode node, string nodeName, string defaultValue) =>
        node.SelectSingleNode(nodeName)?.InnerText ?? defaultValue;

    /// <summary>The trimmed inner text of the node's first child, or the empty string when it has none.</summary>
    public static string GetNodeValue(this XmlNode node) => node.FirstChild?.InnerText.Trim() ?? "";
}
