/*
 * Walks a JSON object of field names and writes each matching value into a live object by
 * reflection. Apply drives it: for each member it finds the field, has Read build a value for the
 * field's declared type, and stores the result. Read handles scalars, vectors and colours through
 * small helpers, calls itself for collection elements and record fields, and hands engine objects
 * to ReadReference, which looks in the id table or the asset store. A mismatch at any depth throws
 * ValueError, which Apply catches, so one bad value costs one top-level field and the rest still
 * load.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>Turns the JSON of editor-set fields into values, resolving references inside the file and asset paths.</summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Carries only what went wrong. Apply puts the source and the field's location in front when
    /// it reports it.
    /// </summary>
    sealed class ValueError(string message) : Exception(message);

    readonly string source;
    /// <summary>
    /// Held by reference and searched only when a "ref" is read, so an object must be in it before
    /// Apply meets a reference to it.
    /// </summary>
    readonly Dictionary<string, EngineObject> ids;

    public ValueReader(string source, Dictionary<string, EngineObject> ids)
    {
        this.source = source;
        this.ids = ids;
    }

    /// <summary>Sets the fields named in <paramref name="fields"/> on <paramref name="target"/>; bad values are reported and skipped.</summary>
    public void Apply(object target, JsonElement fields, string location)
    {
        // The runtime type, so fields are looked up on the object's actual class.
        var type = target.GetType();
        foreach (var p in fields.EnumerateObject())
        {
            var at = location + "." + p.Name;
            var field = FieldCodec.FindField(type, p.Name);
            if (field is null)
            {
                EngineConsole.Warning($"{source}: {at}: {type.Name} has no editor field \"{p.Name}\"; ignored.");
                continue;
            }

            // The try sits inside the loop so that a bad value does not stop the members after it.
            try
            {
                // Read finishes before SetValue starts, so a value that fails halfway, say at the
                // third element of an array, leaves the field untouched.
                field.SetValue(target, Read(field.FieldType, p.Value, at, 0));
                // Written past the setters: a rectangle's kept size may be stale.
                Engine.UI.UiRect.SizesChanged();
            }
            catch (ValueError e)
            {
                EngineConsole.Error($"{source}: {at}: {e.Message}; the field keeps its default.");
            }
        }
    }

    /// <summary>
    /// Chooses the form by the declared type t, not by the shape of the JSON, and returns the value
    /// boxed as the type SetValue needs. Throws ValueError when the JSON does not fit.
    /// </summary>
    object? Read(Type t, JsonElement e, string at, int depth)
    {
        // Depth is 0 for a top-level field and grows by one per collection or record: an element
        // of an array inside a record is read at depth 2.
        if (depth > FieldCodec.MaxDepth)
            throw new ValueError("nested too deeply");

        // Handled before the type tests, so strings, references, collections and class records
        // accept null alike, while any value type refuses it, Nullable<T> included.
        if (e.ValueKind == JsonValueKind.Null)
            return t.IsValueType ? throw new ValueError($"null is not a {t.Name}") : null;

        if (t == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected("a string");
        if (t == typeof(bool))
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected("true or false"),
            };
        if (t.IsEnum)
            return ReadEnum(t, e);
        if (t.IsPrimitive)
            return ReadNumber(t, e);
        if (t == typeof(Vector2))
        {
            var v = Floats(e, 2, 2, "[x, y]");
            return new Vector2(v[0], v[1]);
        }

        if (t == typeof(Vector3))
        {
            var v = Floats(e, 3, 3, "[x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }

        if (t == typeof(Vector4))
        {
            var v = Floats(e, 4, 4, "[x, y, z, w]");
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (t == typeof(Quaternion))
        {
            var v = Floats(e, 4, 4, "[x, y, z, w]");
            return new Quaternion(v[0], v[1], v[2], v[3]);
        }

        if (t == typeof(RectF))
        {
            var v = Floats(e, 4, 4, "[x, y, width, height]");
            return new RectF(v[0], v[1], v[2], v[3]);
        }

        if (t == typeof(ColorF))
        {
            if (e.ValueKind == JsonValueKind.String)
                return ColorF.TryParseHex(e.GetString(), out var hex) ? hex : throw Expected("\"#RRGGBB\" or \"#RRGGBBAA\"");
            var v = Floats(e, 3, 4, "[r, g, b] or [r, g, b, a]");
            // Three numbers mean opaque: [1, 0, 0] gets alpha 1.
            return new ColorF(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }

        if (t == typeof(Color32))
        {
            if (e.ValueKind == JsonValueKind.String)
                return Color32.TryParseHex(e.GetString(), out var hex) ? hex : throw Expected("\"#RRGGBB\" or \"#RRGGBBAA\"");
            var v = Floats(e, 3, 4, "[r, g, b] or [r, g, b, a] in 0..255");
            // Checked before the byte casts, which would silently drop a fraction or mangle a
            // number out of range: 127.5 and 256 are both refused.
            if (v.Any(x => x is < 0 or > 255 || x != MathF.Floor(x)))
                throw Expected("whole numbers 0..255");
            return new Color32((byte)v[0], (byte)v[1], (byte)v[2], v.Length == 4 ? (byte)v[3] : (byte)255);
        }

        // Tested ahead of collections and records, so an engine object is linked to an existing
        // one and not built from the JSON.
        if (typeof(EngineObject).IsAssignableFrom(t))
            return ReadReference(t, e);

        if (FieldCodec.ElementType(t) is { } element)
        {
            if (e.ValueKind != JsonValueKind.Array)
                throw Expected("an array");
            var items = new ArrayList();
            var i = 0;
            foreach (var x in e.EnumerateArray())
                items.Add(Read(element, x, $"{at}[{i++}]", depth + 1));
            return FieldCodec.MakeCollection(t, element, items);
        }

        if (FieldCodec.IsRecord(t))
        {
            if (e.ValueKind != JsonValueKind.Object)
                throw Expected("an object");
            var record = FieldCodec.NewRecord(t);
            foreach (var p in e.EnumerateObject())
            {
                // Stricter than Apply, which warns and goes on: an unknown name inside a record
                // rejects the whole top-level field.
                var field = FieldCodec.FindField(t, p.Name) ?? throw new ValueError($"{t.Name} has no editor field \"{p.Name}\"");
                // For a struct, record refers to its box, and SetValue changes that box in place.
                // Fields the JSON leaves out keep what NewRecord gave them.
                field.SetValue(record, Read(field.FieldType, p.Value, at + "." + p.Name, depth + 1));
            }

            return record;
        }

        throw new ValueError($"fields of type {t.Name} cannot be set from a file");
    }

    static ValueError Expected(string what) => new("expected " + what);

    static object ReadEnum(Type t, JsonElement e)
    {
        // Enum.TryParse also accepts digits, so the int test turns away "2" as a string. Case must
        // match, and a comma-separated list of names is combined.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), ignoreCase: false, out var named)
            && !int.TryParse(e.GetString(), out _))
            return named;
        // Enum.ToObject does not ask whether a member has this value, so combined flags can be
        // given as one number.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
            return Enum.ToObject(t, n);
        throw new ValueError($"expected a member name of {t.Name} ({string.Join(", ", Enum.GetNames(t))})");
    }

    static object ReadNumber(Type t, JsonElement e)
    {
        // Length counts UTF-16 units, so a character that needs a surrogate pair is refused.
        if (t == typeof(char))
            return e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } s ? s[0] : throw Expected("a one-character string");
        if (t == typeof(float) || t == typeof(double))
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                // JSON numbers cannot express these three values, so they come as strings; any
                // other string, even "1.5", is an error.
                var text = e.GetString();
                double special = text switch
                {
                    "NaN" => double.NaN,
                    "Infinity" => double.PositiveInfinity,
                    "-Infinity" => double.NegativeInfinity,
                    _ => throw Expected("a number"),
                };
                // Without the cast to object the conditional would widen the float to double, and
                // SetValue does not accept a boxed double for a float field.
                return t == typeof(float) ? (object)(float)special : special;
            }

            if (e.ValueKind != JsonValueKind.Number)
                throw Expected("a number");
            return t == typeof(float) ? (object)e.GetSingle() : e.GetDouble();
        }

        if (e.ValueKind != JsonValueKind.Number)
            throw Expected("a whole number");
        // Each arm boxes the exact type of the field, or gives null when the number has a fraction
        // or is out of range, such as 256 for a byte. Primitives not listed, such as nint, also
        // end as null.
        var ok = Type.GetTypeCode(t) switch
        {
            TypeCode.Byte => e.TryGetByte(out var b) ? b : (object?)null,
            TypeCode.SByte => e.TryGetSByte(out var sb) ? sb : null,
            TypeCode.Int16 => e.TryGetInt16(out var s16) ? s16 : null,
            TypeCode.UInt16 => e.TryGetUInt16(out var u16) ? u16 : null,
            TypeCode.Int32 => e.TryGetInt32(out var i32) ? i32 : null,
            TypeCode.UInt32 => e.TryGetUInt32(out var u32) ? u32 : null,
            TypeCode.Int64 => e.TryGetInt64(out var i64) ? i64 : null,
            TypeCode.UInt64 => e.TryGetUInt64(out var u64) ? u64 : null,
            _ => null,
        };
        return ok ?? throw new ValueError($"expected a whole number that fits a {t.Name}");
    }

    static float[] Floats(JsonElement e, int min, int max, string form)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
            throw Expected(form);
        var result = new float[e.GetArrayLength()];
        var i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number)
                throw Expected(form);
            result[i++] = x.GetSingle();
        }

        return result;
    }

    object? ReadReference(Type t, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Expected("null, {\"ref\": \"id\"} or {\"asset\": \"path\"}");
        using var members = e.EnumerateObject();
        if (!members.MoveNext())
            throw Expected("{\"ref\": \"id\"} or {\"asset\": \"path\"}");
        var m = members.Current;
        // Exactly one member is allowed. The first was copied to m beforehand, because this second
        // MoveNext moves the enumerator past it.
        if (members.MoveNext() || m.Value.ValueKind != JsonValueKind.String)
            throw Expected("{\"ref\": \"id\"} or {\"asset\": \"path\"}");
        var key = m.Value.GetString()!;
        switch (m.Name)
        {
            case "ref":
                if (!ids.TryGetValue(key, out var target))
                    throw new ValueError($"no object or component in this file has the id \"{key}\"");
                return Convert(target, t) ?? throw new ValueError($"\"{key}\" is {Describe(target)}, which gives no {t.Name}");
            case "asset":
                return AssetStore.Load(key, t) ?? throw new ValueError($"no {t.Name} asset at \"{key}\"");
            default:
                throw Expected("{\"ref\": \"id\"} or {\"asset\": \"path\"}");
        }
    }

    static string Describe(EngineObject o) => o is Component ? "a " + o.GetType().Name + " component" : "an object";

    /// <summary>An object reference may stand for its transform or one of its components, and a component for its object.</summary>
    internal static EngineObject? Convert(EngineObject target, Type wanted)
    {
        // A direct match wins, so a field of a base type receives the very object the id names.
        if (wanted.IsInstanceOfType(target))
            return target;
        // Everything else goes through the owning object, which also lets a reference to one
        // component fill a field that wants another component of the same object.
        var owner = target switch
        {
            SceneObject o => o,
            Component c => c.Owner,
            Spatial s => s.Owner,
            _ => null,
        };
        if (owner is null)
            return null;
        if (wanted.IsInstanceOfType(owner))
            return owner;
        if (wanted.IsInstanceOfType(owner.Spatial))
            return owner.Spatial;
        // Components are searched only when the wanted type is one; otherwise null makes
        // ReadReference report the mismatch.
        return typeof(Component).IsAssignableFrom(wanted) ? owner.GetComponent(wanted) : null;
    }

}
