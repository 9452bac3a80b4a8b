/*
 * Parses the JSON of a scene or template into a tree of nodes and checks its structure strictly.
 * Parse walks down through ReadNode, ReadSpatial and ReadComponent, which hand along one set of
 * used ids and a growing location such as objects[0].components[1].fields, so that each format
 * error can say where it arose. Field values stay JSON, because their types are known only once
 * SceneBuilder has resolved the component. The asset paths inside those fields are gathered
 * separately, on first request.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>A parsed scene or template file: object trees whose component fields are still JSON.</summary>
internal sealed class TemplateDocument
{
    /// <summary>
    /// The initial values are what a file gets when it omits the member: active, layer 0, at the
    /// origin, unrotated and at scale one.
    /// </summary>
    internal sealed class Node
    {
        public string Name = "";
        public string? Id;
        public bool Active = true;
        public int Layer;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public Vector3 Scale = Vector3.One;
        public string? SpatialType;
        /// <summary>
        /// Null when the file gives no fields; the builder then leaves the transform's own defaults
        /// alone.
        /// </summary>
        public JsonElement? SpatialFields;
        /// <summary>
        /// The node's path in the file, kept so that errors found while building can still point to
        /// it.
        /// </summary>
        public string Location = "";
        public readonly List<ComponentEntry> Components = new();
        public readonly List<Node> Children = new();
    }

    internal sealed class ComponentEntry
    {
        /// <summary>
        /// Only a name at this stage. Whether such a component type exists is decided by the
        /// builder, which logs an unknown one and goes on.
        /// </summary>
        public string Type = "";
        public string? Id;
        public bool Enabled = true;
        public JsonElement? Fields;
        public string Location = "";
    }

    /// <summary>
    /// Looser than strict JSON, so files edited by hand may carry comments and trailing commas.
    /// </summary>
    static readonly JsonDocumentOptions parseOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Private, so a document comes only from Parse and the builder can rely on its checks, such as
    /// unique ids and layers within 0..31.
    /// </summary>
    TemplateDocument(string source, List<Node> roots)
    {
        Source = source;
        Roots = roots;
    }

    public string Source { get; }

    public IReadOnlyList<Node> Roots { get; }

    /// <summary>
    /// Null until AssetPaths is first read. The result is then kept, so a later change to the
    /// nodes' fields would not show in it.
    /// </summary>
    string[]? assetPaths;

    /// <summary>The distinct paths that the fields name as <c>{ "asset": "path" }</c>, in document order.</summary>
    public string[] AssetPaths => assetPaths ??= FindAssetPaths();

    /// <summary>The resource cache's generation (of its engine) in which this document's images were last decoded ahead.</summary>
    internal object? DecodedAheadIn;

    /// <summary>
    /// Searches the raw JSON without knowing the field types, so an asset member counts at any
    /// depth. Fields holding a, then a list of b and a again, give a, b.
    /// </summary>
    string[] FindAssetPaths()
    {
        var found = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var m in e.EnumerateObject())
                    {
                        // The set is tested last, so only string values enter it, and a path
                        // already seen is not listed again.
                        if (m.Name == "asset" && m.Value.ValueKind == JsonValueKind.String && seen.Add(m.Value.GetString()!))
                            found.Add(m.Value.GetString()!);
                        // Descends even after a match; numbers, strings, booleans and nulls match
                        // no case above and end the recursion.
                        Walk(m.Value);
                    }

                    break;
                case JsonValueKind.Array:
                    foreach (var x in e.EnumerateArray())
                        Walk(x);
                    break;
            }
        }

        // Takes a node's transform fields first, then its components, then its children, whatever
        // order the file lists those members in.
        void Visit(Node node)
        {
            if (node.SpatialFields is { } sf)
                Walk(sf);
            foreach (var c in node.Components)
            {
                if (c.Fields is { } f)
                    Walk(f);
            }

            foreach (var child in node.Children)
                Visit(child);
        }

        foreach (var root in Roots)
            Visit(root);
        return found.ToArray();
    }

    public static TemplateDocument Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, parseOptions);
        }
        catch (JsonException e)
        {
            throw new SceneFormatException(source, $"line {e.LineNumber + 1}", "not valid JSON: " + e.Message);
        }

        // Disposing the document invalidates its elements, so whatever outlives this block must be
        // a copied value or a clone, as Fields makes.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new SceneFormatException(source, "top level", "expected an object with \"objects\"");
            // One set serves the whole document, so an object and a component cannot share an id
            // either.
            var ids = new HashSet<string>(StringComparer.Ordinal);
            var roots = new List<Node>();
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "format":
                        break;
                    case "objects":
                        ReadEach(p.Value, source, "objects", roots, (o, at) => ReadNode(o, source, at, ids));
                        break;
                    default:
                        // Unknown members are refused rather than skipped, so a misspelt name
                        // shows up as an error instead of a silently missing value.
                        throw UnknownMember(source, "top level", p);
                }
            }

            return new TemplateDocument(source, roots);
        }
    }

    static JsonElement.ArrayEnumerator Array(JsonElement e, string source, string location)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw new SceneFormatException(source, location, "expected an array");
        return e.EnumerateArray();
    }

    /// <summary>
    /// Members may come in any order, since each is stored as it is met and the one required member
    /// is checked after the loop.
    /// </summary>
    static Node ReadNode(JsonElement e, string source, string location, HashSet<string> ids)
    {
        var node = new Node { Location = location };
        // Records that the member was present, not what it held, because the node's default name
        // could not tell the two apart.
        var named = false;
        foreach (var p in Members(e, source, location))
        {
            var at = location + "." + p.Name;
            switch (p.Name)
            {
                case "name":
                    node.Name = String(p.Value, source, at);
                    named = true;
                    break;
                case "id":
                    node.Id = Id(p.Value, source, at, ids);
                    break;
                case "active":
                    node.Active = Bool(p.Value, source, at);
                    break;
                case "layer":
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number. 31 passes, while 32, -1 and 2.5 are refused.
                    node.Layer = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var layer) && layer is >= 0 and <= 31
                        ? layer
                        : throw new SceneFormatException(source, at, "expected a layer number 0..31");
                    break;
                case "position":
                    node.Position = Vector(p.Value, source, at);
                    break;
                case "rotation":
                    // Files hold Euler angles; the node keeps the quaternion made from them.
                    node.Rotation = MathEx.FromEuler(Vector(p.Value, source, at));
                    break;
                case "scale":
                    node.Scale = Vector(p.Value, source, at);
                    break;
                case "spatial":
                    ReadSpatial(p.Value, source, at, node);
                    break;
                case "components":
                    ReadEach(p.Value, source, at, node.Components, (c, where) => ReadComponent(c, source, where, ids));
                    break;
                case "children":
                    ReadEach(p.Value, source, at, node.Children, (c, where) => ReadNode(c, source, where, ids));
                    break;
                default:
                    throw UnknownMember(source, location, p);
            }
        }

        if (!named)
            throw new SceneFormatException(source, location, "an object needs a \"name\"");
        return node;
    }

    /// <summary>
    /// Both members are optional. Fields without a type are applied to the plain transform that the
    /// builder then uses.
    /// </summary>
    static void ReadSpatial(JsonElement e, string source, string location, Node node)
    {
        foreach (var p in Members(e, source, location))
        {
            switch (p.Name)
            {
                case "type":
                    node.SpatialType = String(p.Value, source, location + ".type");
                    break;
                case "fields":
                    node.SpatialFields = Fields(p.Value, source, location + ".fields");
                    break;
                default:
                    throw UnknownMember(source, location, p);
            }
        }
    }

    static ComponentEntry ReadComponent(JsonElement e, string source, string location, HashSet<string> ids)
    {
        var entry = new ComponentEntry { Location = location };
        foreach (var p in Members(e, source, location))
        {
            var at = location + "." + p.Name;
            switch (p.Name)
            {
                case "type":
                    entry.Type = String(p.Value, source, at);
                    break;
                case "id":
                    entry.Id = Id(p.Value, source, at, ids);
                    break;
                case "enabled":
                    entry.Enabled = Bool(p.Value, source, at);
                    break;
                case "fields":
                    entry.Fields = Fields(p.Value, source, at);
                    break;
                default:
                    throw UnknownMember(source, location, p);
            }
        }

        // Type starts out empty, so this one test catches both a missing and an empty type.
        if (entry.Type.Length == 0)
            throw new SceneFormatException(source, location, "a component needs a \"type\"");
        return entry;
    }

    /// <summary>
    /// Checks the kind first because EnumerateObject would throw an InvalidOperationException that
    /// carries no source or location.
    /// </summary>
    static JsonElement.ObjectEnumerator Members(JsonElement e, string source, string location) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw new SceneFormatException(source, location, "expected an object");

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the switch branch
    /// ends there.
    /// </summary>
    static SceneFormatException UnknownMember(string source, string location, JsonProperty p) =>
        new(source, location, $"unknown member \"{p.Name}\"");

    /// <summary>Reads every item of an array into <paramref name="into"/>, each with its indexed location.</summary>
    static void ReadEach<T>(JsonElement e, string source, string location, List<T> into, Func<JsonElement, string, T> read)
    {
        // Counts from zero, so the third child of the first root is located at
        // objects[0].children[2].
        var i = 0;
        foreach (var item in Array(e, source, location))
            into.Add(read(item, $"{location}[{i++}]"));
    }

    /// <summary>
    /// The clone owns its data and stays readable after Parse disposes the document. Only the outer
    /// object is checked here; the values inside are left to whoever applies them.
    /// </summary>
    static JsonElement Fields(JsonElement e, string source, string location) =>
        e.ValueKind == JsonValueKind.Object ? e.Clone() : throw new SceneFormatException(source, location, "expected an object of field values");

    static string String(JsonElement e, string source, string location) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new SceneFormatException(source, location, "expected a string");

    /// <summary>
    /// Strict about the kind: the number 1 or a quoted "true" is refused.
    /// </summary>
    static bool Bool(JsonElement e, string source, string location) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new SceneFormatException(source, location, "expected true or false"),
    };

    static string Id(JsonElement e, string source, string location, HashSet<string> ids)
    {
        var id = String(e, source, location);
        // Add returns false for an id already taken. The set compares ordinally, so Door and door
        // are two different ids.
        if (!ids.Add(id))
            throw new SceneFormatException(source, location, $"the id \"{id}\" is used twice");
        return id;
    }

    /// <summary>
    /// Accepts exactly three numbers; a shorter or longer array falls through to the error at the
    /// end.
    /// </summary>
    static Vector3 Vector(JsonElement e, string source, string location)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            var v = new float[3];
            var i = 0;
            foreach (var x in e.EnumerateArray())
            {
                // Leaves the count below three, so [1, "2", 3] stops with i at 1 and ends in the
                // same format error as a wrong length.
                if (x.ValueKind != JsonValueKind.Number)
                    break;
                v[i++] = x.GetSingle();
            }

            if (i == 3)
                return new Vector3(v[0], v[1], v[2]);
        }

        throw new SceneFormatException(source, location, "expected [x, y, z]");
    }
}
