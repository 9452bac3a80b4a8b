using System.Reflection;

namespace BuildRuntime.Tests.Protected;

/// <summary>The verified protected types, with a sample value each, for the tests that treat them alike.</summary>
public static class ProtectedKinds
{
    /// <summary>
    /// Value has to return a box of exactly the Plain type, because the constructor is picked from
    /// it. Zero is what a read yields when the stored words fail their check.
    /// </summary>
    public sealed record Kind(Type Type, Type Plain, Func<int, object> Value, object Zero);

    /// <summary>
    /// Must stay above All, which copies it: static initializers run in text order, and spreading a
    /// Verified that is still null would throw.
    /// </summary>
    public static readonly Kind[] Verified =
    [
        new(typeof(Eint), typeof(int), i => 123_456_789 + i, 0),
        new(typeof(Elong), typeof(long), i => (1L << 40) + i, 0L),
        new(typeof(Estring), typeof(string), i => "密码-" + i, ""),
        new(typeof(Enlong), typeof(long), i => -(1L << 50) - i, 0L),
        new(typeof(Edouble), typeof(double), i => 0.1 + i, 0.0),
        new(typeof(Efloat), typeof(float), i => 0.001f + i, 0f),
        new(typeof(ESint), typeof(int), i => -987_654 - i, 0),
    ];

    /// <summary>Every protected type, for the first-use tests: the verified ones plus those without a check.</summary>
    public static readonly Kind[] All =
    [
        .. Verified,
        new(typeof(Encrypt.EstringHard), typeof(string), i => "秘密 " + i, ""),
        new(typeof(EDint), typeof(int), i => 1000 + i, 0),
        new(typeof(EDlong), typeof(long), i => (1L << 45) + i, 0L),
        new(typeof(EDdouble), typeof(double), i => -2.5 * i, 0.0),
        new(typeof(EDbool), typeof(bool), i => i % 3 == 0, false),
        new(typeof(EDHdouble), typeof(double), i => 1e300 * i, 0.0),
    ];

    /// <summary>
    /// Throws for an unknown name and also for a duplicate, so type names must be unique across
    /// All.
    /// </summary>
    public static Kind Named(string name) => All.Single(k => k.Type.Name == name);

    /// <summary>
    /// For EDdouble and EDHdouble, i = 0 gives a value equal to Zero, so only a larger i can tell a
    /// good read from a failed one.
    /// </summary>
    public static object Make(Kind kind, int i = 0) => Activator.CreateInstance(kind.Type, kind.Value(i))!;

    /// <summary>The implicit conversion to the plain type, found by reflection so one helper serves every type.</summary>
    public static object? Read(object instance, Type plain)
    {
        // The return type singles out one conversion, as op_Implicit also names the conversion
        // from the plain type.
        MethodInfo op = instance.GetType().GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Single(m => m.Name == "op_Implicit" && m.ReturnType == plain);
        try
        {
            return op.Invoke(null, [instance]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Unwraps the reflection wrapper so that tests see the exception the conversion itself
            // threw.
            throw e.InnerException;
        }
    }

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var k in All) data.Add(k.Type.Name);
        return data;
    }

    /// <summary>Every <paramref name="parts"/>-th name from the <paramref name="part"/>-th on: a table split over classes runs in parallel.</summary>
    public static TheoryData<string> NamesPart(int part, int parts)
    {
        var data = new TheoryData<string>();
        for (int i = part; i < All.Length; i += parts) data.Add(All[i].Type.Name);
        return data;
    }

    public static TheoryData<string> VerifiedNumberNames()
    {
        var data = new TheoryData<string>();
        // Strings are left out, since the tests using these names compare numeric bit patterns.
        foreach (var k in Verified.Where(k => k.Plain != typeof(string))) data.Add(k.Type.Name);
        return data;
    }

    /// <summary>
    /// Gives one row for each primitive field of each verified type; fields holding references are
    /// skipped.
    /// </summary>
    public static TheoryData<string, string> StoredWordsOfEach()
    {
        var data = new TheoryData<string, string>();
        foreach (var k in Verified)
            foreach (var f in StoredWords.Of(k.Type).Where(f => f.FieldType.IsPrimitive))
                data.Add(k.Type.Name, f.Name);
        return data;
    }
}
