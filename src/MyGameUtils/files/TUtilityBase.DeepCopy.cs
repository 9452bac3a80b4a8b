using System.Reflection;

/// <summary>A reflective deep copy.</summary>
public static partial class TUtilityBase
{
    const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// A deep copy: strings, value types and null are returned as they are; any other object is made anew
    /// with its parameterless constructor and every instance field (its own and its base types') set to a
    /// deep copy of the source's. A field that cannot be copied keeps its new value. Arrays are copied item
    /// by item; an object met again on its own path is copied once, so cycles end.
    /// </summary>
    /// <exception cref="MissingMethodException">The object's type has no parameterless constructor.</exception>
    public static T DeepCopy<T>(T obj) => (T)Copy(obj, new Dictionary<object, object>(ReferenceEqualityComparer.Instance))!;

    static object? Copy(object? source, Dictionary<object, object> onPath)
    {
        if (source is null or string || source.GetType().IsValueType)
            return source;
        if (onPath.TryGetValue(source, out object? inProgress))
            return inProgress;

        Type type = source.GetType();
        if (source is Array array)
            return CopyArray(array, onPath);

        object copy = Activator.CreateInstance(type, nonPublic: true)!;
        onPath[source] = copy;
        try
        {
            for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (FieldInfo field in t.GetFields(InstanceFields))
                {
                    try
                    {
                        field.SetValue(copy, Copy(field.GetValue(source), onPath));
                    }
                    catch (Exception)
                    {
                        // one field that cannot be copied does not stop the others
                    }
                }
            }
        }
        finally
        {
            onPath.Remove(source);
        }
        return copy;
    }

    static Array CopyArray(Array source, Dictionary<object, object> onPath)
    {
        var copy = (Array)source.Clone();
        if (source.GetType().GetElementType()!.IsValueType)
            return copy;
        onPath[source] = copy;
        try
        {
            var index = new int[source.Rank];
            for (int i = 0; i < source.Rank; i++)
                index[i] = source.GetLowerBound(i);
            for (long n = 0; n < source.LongLength; n++)
            {
                copy.SetValue(Copy(source.GetValue(index), onPath), index);
                for (int d = source.Rank - 1; d >= 0; d--)
                {
                    if (++index[d] <= source.GetUpperBound(d))
                        break;
                    index[d] = source.GetLowerBound(d);
                }
            }
        }
        finally
        {
            onPath.Remove(source);
        }
        return copy;
    }
}
