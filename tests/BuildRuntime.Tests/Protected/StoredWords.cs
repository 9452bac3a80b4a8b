/*
 * Reflection helpers that reach a value's fields by name, whatever their visibility, so tests can
 * read a stored word or damage it. Get and Alter both go through Field, which throws
 * ArgumentException for a name the type does not have.
 */
using System.Reflection;

namespace BuildRuntime.Tests.Protected;

/// <summary>Reaches into the private stored words of protected values, as a memory editor would.</summary>
public static class StoredWords
{
    public static FieldInfo[] Of(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    public static object? Get(object instance, string field) => Field(instance, field).GetValue(instance);

    /// <summary>Changes one stored word; a boxed struct is changed in place.</summary>
    public static void Alter(object instance, string field)
    {
        FieldInfo f = Field(instance, field);
        object value = f.GetValue(instance)!;
        // XOR with a nonzero mask guarantees a different value: an int 0 becomes 0x00100001. Reals
        // are flipped through their bit pattern, since arithmetic could round the change away.
        object changed = value switch
        {
            int i => (object)(i ^ 0x00100001),
            long l => l ^ 0x0000_0100_0000_0001L,
            double d => BitConverter.Int64BitsToDouble(BitConverter.DoubleToInt64Bits(d) ^ 0x0000_0100_0000_0001L),
            float s => BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(s) ^ 0x00100001),
            _ => throw new NotSupportedException(f.FieldType.Name),
        };
        f.SetValue(instance, changed);
    }

    static FieldInfo Field(object instance, string field) =>
        instance.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
        ?? throw new ArgumentException(field);
}
