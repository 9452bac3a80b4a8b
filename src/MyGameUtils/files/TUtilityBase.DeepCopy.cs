using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

/// <summary>A reflective deep copy.</summary>
public static partial class TUtilityBase
{
    const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    static readonly ConcurrentDictionary<Type, bool> holdsReferences = new();
    static readonly ConcurrentDictionary<Type, MethodInfo?> rebuilders = new();
    static readonly ConcurrentDictionary<Type, bool> comparers = new();

    /// <summary>
    /// A deep copy: strings, plain values and null are returned as they are; any other object is made anew
    /// with its parameterless constructor and every instance field (its own and its base types') set to a
    /// deep copy of the source's. A field that cannot be copied keeps its new value. Arrays and structs that
    /// hold references are copied item by item and field by field; dictionaries, hash sets and sorted
    /// collections are rebuilt with their comparer from copies of their keys and values, so copied keys are
    /// found; linked lists are rebuilt from copies of their items. Comparers are shared, not copied. An object met twice is copied once, so cycles end and
    /// shared parts stay shared in the copy.
    /// </summary>
    /// <exception cref="MissingMethodException">The object's type has no parameterless constructor.</exception>
    public static T DeepCopy<T>(T obj) => (T)Copy(obj, new Dictionary<object, object>(ReferenceEqualityComparer.Instance))!;

    static object? Copy(object? source, Dictionary<object, object> copies)
    {
        if (source is null or string)
            return source;
        Type type = source.GetType();
        if (!HoldsReferences(type))
            return source;
        if (type.IsValueType)
            return CopyStruct(source, type, copies);
        if (copies.TryGetValue(source, out object? done))
            return done;
        if (IsComparer(type))
            return source;
        if (source is Array array)
            return CopyArray(array, copies);
        if (Rebuilder(type) is { } rebuild)
        {
            try
            {
                return rebuild.Invoke(null, [source, copies]);
            }
            catch (TargetInvocationException e) when (e.InnerException is { } inner)
            {
                ExceptionDispatchInfo.Throw(inner);
                throw;
            }
        }

        object copy = Activator.CreateInstance(type, nonPublic: true)!;
        copies[source] = copy;
        CopyFields(source, copy, type, copies);
        return copy;
    }

    static void CopyFields(object source, object copy, Type type, Dictionary<object, object> copies)
    {
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(InstanceFields))
            {
                try
                {
                    field.SetValue(copy, Copy(field.GetValue(source), copies));
                }
                catch (Exception)
                {
                    // one field that cannot be copied does not stop the others
                }
            }
        }
    }

    /// <summary>A struct holding references: a boxed copy whose fields are deep copies.</summary>
    static object CopyStruct(object source, Type type, Dictionary<object, object> copies)
    {
        object box = RuntimeHelpers.GetUninitializedObject(type);
        CopyFields(source, box, type, copies);
        return box;
    }

    static Array CopyArray(Array source, Dictionary<object, object> copies)
    {
        var copy = (Array)source.Clone();
        copies[source] = copy;
        if (!HoldsReferences(source.GetType().GetElementType()!))
            return copy;
        var index = new int[source.Rank];
        for (int i = 0; i < source.Rank; i++)
            index[i] = source.GetLowerBound(i);
        for (long n = 0; n < source.LongLength; n++)
        {
            if (TryCopy(source.GetValue(index), copies, out object? item))
                copy.SetValue(item, index);
            else
                copy.SetValue(null, index); // as a field that cannot be copied, the item keeps its new value
            for (int d = source.Rank - 1; d >= 0; d--)
            {
                if (++index[d] <= source.GetUpperBound(d))
                    break;
                index[d] = source.GetLowerBound(d);
            }
        }
        return copy;
    }

    static IEnumerable<FieldInfo> AllFields(Type type)
    {
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(InstanceFields))
                yield return field;
        }
    }

    /// <summary>False for types whose values are plain data (numbers, enums, structs of them): those are returned as they are.</summary>
    static bool HoldsReferences(Type type) => holdsReferences.GetOrAdd(type, static t =>
    {
        if (!t.IsValueType)
            return true;
        if (t.IsPrimitive || t.IsEnum || t.IsPointer)
            return false;
        foreach (FieldInfo field in AllFields(t))
        {
            if (field.FieldType != t && HoldsReferences(field.FieldType))
                return true;
        }
        return false;
    });

    // Comparers are behaviour, not data: a copied collection keeps the same one.
    static bool IsComparer(Type type) => comparers.GetOrAdd(type, static t =>
    {
        foreach (Type i in t.GetInterfaces())
        {
            if (i == typeof(IEqualityComparer) || i == typeof(IComparer))
                return true;
            if (i.IsGenericType && i.GetGenericTypeDefinition() is var d && (d == typeof(IEqualityComparer<>) || d == typeof(IComparer<>)))
                return true;
        }
        return false;
    });

    /// <summary>
    /// Hashed and sorted collections (and linked lists) are rebuilt through their own API: copying their
    /// internals would keep the hash codes of the original keys, so a key that hashes by identity would not
    /// be found in the copy.
    /// </summary>
    static MethodInfo? Rebuilder(Type type) => rebuilders.GetOrAdd(type, static t =>
    {
        if (!t.IsGenericType)
            return t == typeof(Hashtable) ? typeof(TUtilityBase).GetMethod(nameof(RebuildHashtable), BindingFlags.NonPublic | BindingFlags.Static) : null;
        Type d = t.GetGenericTypeDefinition();
        string? name = d == typeof(Dictionary<,>) ? nameof(RebuildDictionary)
            : d == typeof(SortedDictionary<,>) ? nameof(RebuildSortedDictionary)
            : d == typeof(SortedList<,>) ? nameof(RebuildSortedList)
            : d == typeof(HashSet<>) ? nameof(RebuildHashSet)
            : d == typeof(SortedSet<>) ? nameof(RebuildSortedSet)
            : d == typeof(LinkedList<>) ? nameof(RebuildLinkedList)
            : null;
        return name is null
            ? null
            : typeof(TUtilityBase).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t.GetGenericArguments());
    });

    /// <summary>
    /// A part of a collection that cannot be copied is treated like a field: a value or item keeps its new
    /// (default) value, and an entry whose key or set item cannot be copied is left out.
    /// </summary>
    static bool TryCopy<T>(T item, Dictionary<object, object> copies, out T copy)
    {
        try
        {
            copy = (T)Copy(item, copies)!;
            return true;
        }
        catch (Exception)
        {
            copy = default!;
            return false;
        }
    }

    static Dictionary<TKey, TValue> RebuildDictionary<TKey, TValue>(Dictionary<TKey, TValue> source, Dictionary<object, object> copies)
        where TKey : notnull =>
        FillDictionary(source, new Dictionary<TKey, TValue>(source.Count, source.Comparer), copies);

    static SortedDictionary<TKey, TValue> RebuildSortedDictionary<TKey, TValue>(SortedDictionary<TKey, TValue> source, Dictionary<object, object> copies)
        where TKey : notnull =>
        FillDictionary(source, new SortedDictionary<TKey, TValue>(source.Comparer), copies);

    static SortedList<TKey, TValue> RebuildSortedList<TKey, TValue>(SortedList<TKey, TValue> source, Dictionary<object, object> copies)
        where TKey : notnull =>
        FillDictionary(source, new SortedList<TKey, TValue>(source.Count, source.Comparer), copies);

    /// <summary>Records <paramref name="copy"/> as the copy of <paramref name="source"/>, then adds every entry whose key can be copied.</summary>
    static TCopy FillDictionary<TCopy, TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>> source, TCopy copy, Dictionary<object, object> copies)
        where TCopy : IDictionary<TKey, TValue>
    {
        copies[source] = copy;
        foreach (var (key, value) in source)
        {
            if (TryCopy(key, copies, out var k))
                copy.Add(k, TryCopy(value, copies, out var v) ? v : default!);
        }
        return copy;
    }

    static HashSet<T> RebuildHashSet<T>(HashSet<T> source, Dictionary<object, object> copies) =>
        FillSet(source, new HashSet<T>(source.Count, source.Comparer), copies);

    static SortedSet<T> RebuildSortedSet<T>(SortedSet<T> source, Dictionary<object, object> copies) =>
        FillSet(source, new SortedSet<T>(source.Comparer), copies);

    /// <summary>Records <paramref name="copy"/> as the copy of <paramref name="source"/>, then adds every item that can be copied.</summary>
    static TCopy FillSet<TCopy, T>(IEnumerable<T> source, TCopy copy, Dictionary<object, object> copies)
        where TCopy : ISet<T>
    {
        copies[source] = copy;
        foreach (T item in source)
        {
            if (TryCopy(item, copies, out var c))
                copy.Add(c);
        }
        return copy;
    }

    // Its nodes have no parameterless constructor.
    static LinkedList<T> RebuildLinkedList<T>(LinkedList<T> source, Dictionary<object, object> copies)
    {
        var copy = new LinkedList<T>();
        copies[source] = copy;
        foreach (T item in source)
            copy.AddLast(TryCopy(item, copies, out var c) ? c : default!);
        return copy;
    }

    static Hashtable RebuildHashtable(Hashtable source, Dictionary<object, object> copies)
    {
        // The table's own comparer is not public; a copy of the table keeps it, emptied and refilled.
        var copy = (Hashtable)source.Clone();
        copies[source] = copy;
        copy.Clear();
        foreach (DictionaryEntry entry in source)
        {
            if (TryCopy(entry.Key, copies, out var k))
                copy.Add(k, TryCopy(entry.Value, copies, out var v) ? v : null);
        }
        return copy;
    }
}
