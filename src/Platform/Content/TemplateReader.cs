using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tollmere.Platform.Rendering;

namespace Tollmere.Platform.Content;

/// <summary>
/// Reads the node format shared by templates and scene files:
/// { "name", "active", "layer", "tag", "position": [x,y(,z)], "rotation": z | [x,y,z], "scale": [x,y(,z)] | s,
///   "components": [ { "type": "Name", "enabled": true, "fields": { ... } } ], "children": [ node, ... ] }
/// A child may instead be { "template": "resource/path", ...overrides of name, active, transform...,
///   "fields": { "ComponentType": { ... } } } to nest another template.
/// Field values: numbers, strings, booleans, enums by name, vectors as arrays, colours as "#rrggbb(aa)",
/// lists as arrays, records as objects, {"ref": "path/from/root"} (plus "type" for a component) for references inside
/// the same file, {"asset": "resource/path"} (or a plain string) for assets, and stored calls as
/// [ { "target": "path", "type": "Component", "method": "Name", "arg": value } ].
/// </summary>
internal sealed class TemplateReader
{
    private static readonly HashSet<string> NodeKeys = new() { "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children", "template", "fields", "comment" };
    private readonly string _file;
    private readonly List<(object target, Type type, JsonObject fields, string path)> _pendingFields = new();
    private readonly List<Node> _roots = new();
    private readonly bool _scene;

    private TemplateReader(string file, bool scene)
    {
        _file = file;
        _scene = scene;
    }

    public static Node ReadFile(string file, string resourcePath)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) { throw new ContentException(file, e.Message, e); }
        return ReadText(text, file, resourcePath);
    }

    public static Node ReadText(string text, string file, string resourcePath)
    {
        var reader = new TemplateReader(file, scene: false);
        var obj = reader.ParseRoot(text) as JsonObject ?? throw new ContentException(file, "a template must be a JSON object");
        var root = reader.ReadNode(obj, "$");
        reader._roots.Add(root);
        reader.ApplyFields();
        return root;
    }

    public static List<Node> ReadSceneFile(string file)
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) { throw new ContentException(file, e.Message, e); }
        var reader = new TemplateReader(file, scene: true);
        if (reader.ParseRoot(text) is not JsonObject obj || obj["roots"] is not JsonArray roots)
            throw new ContentException(file, "a scene must be a JSON object with a \"roots\" array");
        foreach (var key in obj.Select(p => p.Key))
            if (key != "roots" && key != "comment") throw new ContentException(file, $"unknown member '{key}' at $");
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i] is not JsonObject ro) throw new ContentException(file, $"$.roots[{i}] must be an object");
            reader._roots.Add(reader.ReadNode(ro, $"$.roots[{i}]"));
        }
        reader.ApplyFields();
        return reader._roots;
    }

    /// <summary>
    /// Reads a scene file, finds its component types and loads the drawings it names, without making anything of it:
    /// run on another thread while the window opens, it leaves the type index built, the drawings read and tessellated
    /// in the asset cache and the reading code compiled for the real load. Any fault is left for that load to report.
    /// </summary>
    public static void ReadAhead(string file)
    {
        try
        {
            if (JsonNode.Parse(File.ReadAllText(file), documentOptions: Reading) is not { } root) return;
            var pending = new Stack<JsonNode>();
            pending.Push(root);
            while (pending.Count > 0)
            {
                switch (pending.Pop())
                {
                    case JsonObject o:
                        if (o["type"] is JsonValue v && v.TryGetValue(out string? name) && name != null) TypeRegistry.Resolve(name, typeof(Component));
                        // Not a drawing: nothing is found under that name and nothing happens.
                        if (o["asset"] is JsonValue assetValue && assetValue.TryGetValue(out string? asset) && asset != null)
                            Resources.Load<Drawing.Drawing>(asset);
                        foreach (var (_, child) in o) if (child != null) pending.Push(child);
                        break;
                    case JsonArray a:
                        foreach (var child in a) if (child != null) pending.Push(child);
                        break;
                }
            }
        }
        catch (Exception)
        {
            // Only a loss of time: the load that follows reads the file again and reports what is wrong with it.
        }
    }

    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private JsonNode? ParseRoot(string text)
    {
        try
        {
            return JsonNode.Parse(text, documentOptions: Reading);
        }
        catch (JsonException e)
        {
            throw new ContentException(_file, $"invalid JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {e.Message}", e);
        }
    }

    private ContentException Error(string path, string problem) => new(_file, $"{problem} at {path}");

    private Node ReadNode(JsonObject o, string path)
    {
        foreach (var (key, _) in o)
            if (!NodeKeys.Contains(key)) throw Error(path, $"unknown node member '{key}'");

        Node node;
        if (o["template"] is JsonNode tn)
        {
            var tpath = tn.GetValue<string>();
            Template? t;
            try { t = Resources.Load<Template>(tpath); }
            catch (ContentException e) { throw Error(path, $"nested template '{tpath}' is broken ({e.Message})"); }
            if (t == null) throw Error(path, $"missing template '{tpath}'");
            node = Cloner.CopyDetached(t.Prototype);
            if (o["fields"] is JsonObject overrides)
            {
                foreach (var (typeName, fv) in overrides)
                {
                    var type = ResolveComponentType(typeName, path + ".fields");
                    var comp = node.GetComponent(type) ?? throw Error(path + ".fields", $"nested template has no component {typeName}");
                    if (fv is not JsonObject fo) throw Error(path + ".fields." + typeName, "must be an object");
                    _pendingFields.Add((comp, comp.GetType(), fo, path + ".fields." + typeName));
                }
            }
        }
        else
        {
            if (o.ContainsKey("fields")) throw Error(path, "\"fields\" belongs to a component or a nested template");
            node = Node.CreateDetached("Node");
        }

        if (o["name"] is JsonNode nameNode) node.Name = Str(nameNode, path + ".name");
        if (o["layer"] is JsonNode layer) node.Layer = (int)Num(layer, path + ".layer");
        if (o["tag"] is JsonNode tag) node.Tag = Str(tag, path + ".tag");
        if (o["position"] is JsonNode pos) node.LocalPosition = Vec3(pos, path + ".position", 0);
        if (o["rotation"] is JsonNode rot) node.LocalRotation = Rot(rot, path + ".rotation");
        if (o["scale"] is JsonNode sc) node.LocalScale = sc is JsonValue ? new Vector3((float)Num(sc, path + ".scale")) : Vec3(sc, path + ".scale", 1);
        if (o["active"] is JsonNode act) node.SetActiveDetached(Bool(act, path + ".active"));

        if (o["components"] is JsonNode compsNode)
        {
            if (compsNode is not JsonArray comps) throw Error(path + ".components", "must be an array");
            for (int i = 0; i < comps.Count; i++)
            {
                var cpath = $"{path}.components[{i}]";
                if (comps[i] is not JsonObject co) throw Error(cpath, "must be an object");
                foreach (var (key, _) in co)
                    if (key is not ("type" or "enabled" or "fields" or "comment")) throw Error(cpath, $"unknown component member '{key}'");
                var typeName = co["type"] is JsonNode tnode ? Str(tnode, cpath + ".type") : throw Error(cpath, "component without \"type\"");
                var type = ResolveComponentType(typeName, cpath);
                if (type.GetConstructor(Type.EmptyTypes) == null) throw Error(cpath, $"component {typeName} has no parameterless constructor");
                var comp = (Component)Activator.CreateInstance(type)!;
                if (co["enabled"] is JsonNode en) comp.EnabledDetached(Bool(en, cpath + ".enabled"));
                node.AddComponentInstance(comp);
                if (co["fields"] is JsonNode fnode)
                {
                    if (fnode is not JsonObject fo) throw Error(cpath + ".fields", "must be an object");
                    _pendingFields.Add((comp, type, fo, cpath + ".fields"));
                }
            }
        }

        if (o["children"] is JsonNode childrenNode)
        {
            if (childrenNode is not JsonArray children) throw Error(path + ".children", "must be an array");
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i] is not JsonObject co) throw Error($"{path}.children[{i}]", "must be an object");
                var child = ReadNode(co, $"{path}.children[{i}]");
                child.AttachUnderDetached(node);
            }
        }
        return node;
    }

    private Type ResolveComponentType(string name, string path)
    {
        Type? t;
        try { t = TypeRegistry.Resolve(name, typeof(Component)); }
        catch (InvalidOperationException e) { throw Error(path, e.Message); }
        if (t == null) throw Error(path, $"unknown component type '{name}'");
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract) throw Error(path, $"'{name}' is not a concrete component type");
        return t;
    }

    private void ApplyFields()
    {
        // References can point anywhere in the file, so fields are set once the whole tree exists.
        for (int i = 0; i < _pendingFields.Count; i++)
        {
            var (target, type, fields, path) = _pendingFields[i];
            SetFields(target, type, fields, path);
        }
    }

    private void SetFields(object target, Type type, JsonObject fields, string path)
    {
        foreach (var (name, value) in fields)
        {
            if (name == "comment") continue;
            var f = SerializedFields.Find(type, name) ?? throw Error(path, $"unknown field '{name}' of {type.Name}");
            var fpath = path + "." + name;
            f.SetValue(target, Convert(value, f.FieldType, fpath, f.GetValue(target)));
        }
    }

    private object? Convert(JsonNode? v, Type t, string path, object? existing)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        if (v == null) return t.IsValueType && nullable == null ? Activator.CreateInstance(t) : null;
        if (nullable != null) t = nullable;

        if (t == typeof(Node)) return ResolveNode(RefPath(v, path), path);
        if (typeof(Component).IsAssignableFrom(t))
        {
            var refPath = RefPath(v, path);
            var node = ResolveNode(refPath, path);
            var ctype = t;
            if (v is JsonObject ro && ro["type"] is JsonNode rt) ctype = ResolveAnyType(Str(rt, path + ".type"), path);
            var comp = node.GetComponent(ctype) ?? throw Error(path, $"dangling reference: node '{refPath}' has no {ctype.Name}");
            if (!t.IsInstanceOfType(comp)) throw Error(path, $"{ctype.Name} is not a {t.Name}");
            return comp;
        }
        if (typeof(IAsset).IsAssignableFrom(t) || (t == typeof(object) && v is JsonObject ao && ao.ContainsKey("asset")))
        {
            string apath = v is JsonObject a ? Str(a["asset"] ?? throw Error(path, "asset reference without \"asset\""), path + ".asset") : Str(v, path);
            if (apath.Length == 0) return null;
            object? asset;
            var atype = t == typeof(object) ? typeof(object) : t;
            try { asset = Resources.Load(atype, apath); }
            catch (ContentException e) { throw Error(path, $"asset '{apath}' is broken ({e.Message})"); }
            return asset ?? throw Error(path, $"missing asset '{apath}' ({t.Name})");
        }
        if (t == typeof(CallList)) { var calls = new CallList(); return ReadCalls(v, path, calls.Persistent, calls); }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(CallList<>))
        {
            var list = Activator.CreateInstance(t)!;
            var persistent = (List<PersistentCall>)t.GetField("Persistent")!.GetValue(list)!;
            ReadCalls(v, path, persistent, list);
            return list;
        }
        if (t == typeof(string)) return Str(v, path);
        if (t == typeof(bool)) return Bool(v, path);
        if (t.IsEnum)
        {
            if (v is JsonValue ev && ev.TryGetValue<string>(out var es))
            {
                if (Enum.TryParse(t, es, ignoreCase: false, out var r)) return r;
                throw Error(path, $"'{es}' is not a {t.Name}");
            }
            return Enum.ToObject(t, (long)Num(v, path));
        }
        if (t == typeof(int)) return checked((int)Num(v, path));
        if (t == typeof(long)) return (long)Num(v, path);
        if (t == typeof(float)) return (float)Num(v, path);
        if (t == typeof(double)) return Num(v, path);
        if (t == typeof(short)) return (short)Num(v, path);
        if (t == typeof(byte)) return (byte)Num(v, path);
        if (t == typeof(uint)) return (uint)Num(v, path);
        if (t == typeof(ulong)) return (ulong)Num(v, path);
        if (t == typeof(Vector2)) { var a = Floats(v, path, 2, 2); return new Vector2(a[0], a[1]); }
        if (t == typeof(Vector3)) return Vec3(v, path, 0);
        if (t == typeof(Vector4)) { var a = Floats(v, path, 4, 4); return new Vector4(a[0], a[1], a[2], a[3]); }
        if (t == typeof(Quaternion)) return Rot(v, path);
        if (t == typeof(Color)) return Col(v, path);
        if (t == typeof(object))
        {
            if (v is JsonValue ov)
            {
                if (ov.TryGetValue<string>(out var s)) return s;
                if (ov.TryGetValue<bool>(out var b)) return b;
                var d = ov.GetValue<double>();
                return d == Math.Floor(d) && Math.Abs(d) < int.MaxValue ? (object)(int)d : d;
            }
            throw Error(path, "an untyped value must be a string, number or boolean");
        }
        if (t.IsArray)
        {
            if (v is not JsonArray arr) throw Error(path, "must be an array");
            var et = t.GetElementType()!;
            var result = Array.CreateInstance(et, arr.Count);
            for (int i = 0; i < arr.Count; i++) result.SetValue(Convert(arr[i], et, $"{path}[{i}]", null), i);
            return result;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (v is not JsonArray arr) throw Error(path, "must be an array");
            var et = t.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(t)!;
            for (int i = 0; i < arr.Count; i++) list.Add(Convert(arr[i], et, $"{path}[{i}]", null));
            return list;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>) && t.GetGenericArguments()[0] == typeof(string))
        {
            if (v is not JsonObject dobj) throw Error(path, "must be an object");
            var vt = t.GetGenericArguments()[1];
            var dict = (IDictionary)Activator.CreateInstance(t)!;
            foreach (var (k, dv) in dobj) dict[k] = Convert(dv, vt, $"{path}.{k}", null);
            return dict;
        }
        if (v is JsonObject rec && (t.IsClass || t.IsValueType))
        {
            object target = existing ?? CreateRecord(t, path);
            SetFields(target, t, rec, path);
            return target;
        }
        throw Error(path, $"cannot read a {t.Name} from {v.GetValueKind()}");
    }

    private object CreateRecord(Type t, string path)
    {
        try { return Activator.CreateInstance(t, nonPublic: true)!; }
        catch (MissingMethodException) { throw Error(path, $"{t.Name} cannot be created (no parameterless constructor)"); }
    }

    private object ReadCalls(JsonNode v, string path, List<PersistentCall> into, object result)
    {
        if (v is not JsonArray arr) throw Error(path, "stored calls must be an array");
        for (int i = 0; i < arr.Count; i++)
        {
            var cpath = $"{path}[{i}]";
            if (arr[i] is not JsonObject co) throw Error(cpath, "must be an object");
            foreach (var (key, _) in co)
                if (key is not ("target" or "type" or "method" or "arg" or "comment")) throw Error(cpath, $"unknown call member '{key}'");
            var targetPath = co["target"] is JsonNode tp ? RefPath(tp, cpath + ".target") : "";
            var node = ResolveNode(targetPath, cpath + ".target");
            var typeName = co["type"] is JsonNode ty ? Str(ty, cpath + ".type") : throw Error(cpath, "stored call without \"type\"");
            var ctype = ResolveAnyType(typeName, cpath + ".type");
            var comp = node.GetComponent(ctype) ?? throw Error(cpath, $"dangling reference: node '{targetPath}' has no {typeName}");
            var method = co["method"] is JsonNode mn ? Str(mn, cpath + ".method") : throw Error(cpath, "stored call without \"method\"");
            bool hasArg = co.ContainsKey("arg");
            if (CallList.FindMethod(comp.GetType(), method, hasArg) == null)
                throw Error(cpath, $"{comp.GetType().Name} has no method {method} taking {(hasArg ? "one argument" : "no arguments")}");
            object? arg = null;
            if (hasArg)
            {
                var m = CallList.FindMethod(comp.GetType(), method, true)!;
                arg = Convert(co["arg"], m.GetParameters()[0].ParameterType, cpath + ".arg", null);
            }
            into.Add(new PersistentCall { Target = comp, Method = method, Argument = arg, HasArgument = hasArg });
        }
        return result;
    }

    private Type ResolveAnyType(string name, string path)
    {
        try { return TypeRegistry.Resolve(name, typeof(Component)) ?? TypeRegistry.Resolve(name) ?? throw Error(path, $"unknown type '{name}'"); }
        catch (InvalidOperationException e) { throw Error(path, e.Message); }
    }

    private string RefPath(JsonNode v, string path)
    {
        if (v is JsonObject o)
        {
            if (o["ref"] is not JsonNode r) throw Error(path, "a reference needs \"ref\"");
            return Str(r, path + ".ref");
        }
        return Str(v, path);
    }

    private Node ResolveNode(string refPath, string path)
    {
        Node? n;
        if (_scene)
        {
            var slash = refPath.IndexOf('/');
            var rootName = slash < 0 ? refPath : refPath[..slash];
            var root = _roots.FirstOrDefault(r => r.Name == rootName);
            n = root == null ? null : slash < 0 ? root : root.Find(refPath[(slash + 1)..]);
        }
        else
        {
            n = _roots.Count > 0 ? _roots[0].Find(refPath) : null;
        }
        return n ?? throw Error(path, $"dangling reference '{refPath}'");
    }

    private string Str(JsonNode v, string path) =>
        v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : throw Error(path, "must be a string");

    private bool Bool(JsonNode v, string path) =>
        v is JsonValue jv && jv.TryGetValue<bool>(out var b) ? b : throw Error(path, "must be true or false");

    private double Num(JsonNode v, string path)
    {
        if (v is JsonValue jv)
        {
            if (jv.TryGetValue<double>(out var d)) return d;
            if (jv.TryGetValue<string>(out var s) && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d)) return d;
        }
        throw Error(path, "must be a number");
    }

    private float[] Floats(JsonNode v, string path, int min, int max)
    {
        if (v is not JsonArray a || a.Count < min || a.Count > max) throw Error(path, $"must be an array of {min}{(max > min ? "-" + max : "")} numbers");
        var r = new float[max];
        for (int i = 0; i < a.Count; i++) r[i] = (float)Num(a[i] ?? throw Error(path, "null in vector"), $"{path}[{i}]");
        return r;
    }

    private Vector3 Vec3(JsonNode v, string path, float defaultZ)
    {
        var a = Floats(v, path, 2, 3);
        if (v is JsonArray { Count: 2 }) a[2] = defaultZ;
        return new Vector3(a[0], a[1], a[2]);
    }

    private Quaternion Rot(JsonNode v, string path)
    {
        if (v is JsonValue) return MathUtil.FromEulerDegrees(0, 0, (float)Num(v, path));
        var a = Floats(v, path, 3, 3);
        return MathUtil.FromEulerDegrees(a[0], a[1], a[2]);
    }

    private Color Col(JsonNode v, string path)
    {
        if (v is JsonValue jv && jv.TryGetValue<string>(out var s))
            return Color.TryParseHex(s, out var c) ? c : throw Error(path, $"'{s}' is not a colour");
        var a = Floats(v, path, 3, 4);
        return new Color(a[0], a[1], a[2], v is JsonArray { Count: 3 } ? 1f : a[3]);
    }
}
