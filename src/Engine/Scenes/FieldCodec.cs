using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Which fields are editor-set and which field types the scene format and cloning understand.
/// </summary>
/// <remarks>
/// Editor-set fields: public instance fields and fields marked <see cref="EditorFieldAttribute"/>,
/// neither read-only nor [NonSerialized], of a supported type. Supported: primitives, strings, enums,
/// vectors, quaternions, colours, rectangles, engine object references, one-dimensional arrays and
/// lists of those, and [Serializable] classes and structs (their own editor-set fields, recursively).
/// </remarks>
internal static class FieldCodec
{
    internal const int MaxDepth = 24;

    static readonly TypeCache<FieldInfo[]> fields = new();
    static readonly TypeCache<bool> supported = new();

    static readonly HashSet<Type> leafTypes =
    [
        typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
        typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(char), typeof(string),
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion),
        typeof(ColorF), typeof(Color32), typeof(RectF),
    ];

    public static FieldInfo[] EditorFields(Type type) => fields.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        for (var c = t; c is not null && !IsBoundary(c); c = c.BaseType)
            chain.Add(c);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var c in chain)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false))
                    continue;
                if (!f.IsPublic && f.GetCustomAttribute<EditorFieldAttribute>() is null)
                    continue;
                if (IsSupported(f.FieldType))
                    result.Add(f);
            }
        }

        return result.ToArray();
    });

    static bool IsBoundary(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(Component) || t == typeof(Spatial) || t == typeof(EngineObject);

    public static FieldInfo? FindField(Type type, string name)
    {
        foreach (var f in EditorFields(type))
        {
            if (f.Name == name)
                return f;
        }

        return null;
    }

    public static bool IsSupported(Type t) => supported.GetOrAdd(t, static t => IsSupportedCore(t));

    static bool IsSupportedCore(Type t)
    {
        if (IsLeaf(t) || typeof(EngineObject).IsAssignableFrom(t))
            return true;
        if (ElementType(t) is { } element)
            return ElementType(element) is null && IsSupported(element);
        return IsRecord(t);
    }

    public static bool IsLeaf(Type t) => leafTypes.Contains(t) || t.IsEnum;

    /// <summary>The element type of a one-dimensional array or a List&lt;T&gt;, else null.</summary>
    public static Type? ElementType(Type t)
    {
        if (t.IsArray)
            return t.GetArrayRank() == 1 ? t.GetElementType() : null;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>A [Serializable] class or struct of our own kind (not a delegate, not abstract, not a collection).</summary>
    public static bool IsRecord(Type t) =>
        t.IsDefined(typeof(SerializableAttribute), false) && !t.IsAbstract && !t.IsPrimitive && !t.IsEnum && !t.IsArray && !t.IsPointer && !t.IsGenericTypeDefinition
        && !typeof(Delegate).IsAssignableFrom(t) && !typeof(IEnumerable).IsAssignableFrom(t)
        && !typeof(EngineObject).IsAssignableFrom(t) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    /// <summary>A new instance of a record type, through its parameterless constructor when it has one.</summary>
    public static object NewRecord(Type t)
    {
        if (t.IsValueType)
            return Activator.CreateInstance(t)!;
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(t);
    }

    /// <summary>Makes a list or array of the field's collection type from the items.</summary>
    public static object MakeCollection(Type collectionType, Type element, IList items)
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
                array.SetValue(items[i], i);
            return array;
        }

        var list = (IList)Activator.CreateInstance(collectionType, items.Count)!;
        foreach (var item in items)
            list.Add(item);
        return list;
    }
}
