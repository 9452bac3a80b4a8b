/*
 * Pins down operator behaviour at the edges, such as overflow, division by zero, NaN and identity,
 * as a table of named rules. Each entry pairs a delegate that computes a result with the expected
 * value. Names feeds the rule names to the theory, and Operator_rule looks the name up and only
 * then runs the delegate, so a failing rule is reported under its own name without stopping the
 * others.
 */
namespace BuildRuntime.Tests.Protected;

/// <summary>The operator rules that differ between the protected types, one row per rule.</summary>
public class OperatorSemanticsTests
{
    /// <summary>
    /// The casts matter: they convert to the plain type, so the box holds a plain number to compare
    /// with the expected one. Wrapping keeps the low bits, as in 0x10000 * 0x10000 = 2^32, whose
    /// low 32 bits are 0. Dividing the minimum by -1 wraps back to the minimum, where the plain C#
    /// operator would throw. A 32-bit increment would turn 1L &lt;&lt; 40 into 1, which the 64-bit
    /// rule rules out. The two sharing rules differ because Eint makes a new object on ++, while
    /// EDint changes the existing one.
    /// </summary>
    static readonly Dictionary<string, (Func<object> Actual, object Expected)> Cases = new()
    {
        ["Eint max + 1 wraps"] = (() => (int)(new Eint(int.MaxValue) + 1), int.MinValue),
        ["Eint ++ at max wraps"] = (() => { Eint e = int.MaxValue; e++; return (int)e; }, int.MinValue),
        ["Eint -- at min wraps"] = (() => { Eint e = int.MinValue; e--; return (int)e; }, int.MaxValue),
        ["Eint * wraps"] = (() => (int)(new Eint(0x10000) * 0x10000), 0),
        ["Eint - wraps"] = (() => (int)(new Eint(int.MinValue) - 1), int.MaxValue),
        ["Eint / 0 is 0"] = (() => (int)(new Eint(7) / 0), 0),
        ["Eint / truncates toward zero"] = (() => (int)(new Eint(-7) / 2), -3),
        ["Eint min / -1 is min"] = (() => (int)(new Eint(int.MinValue) / -1), int.MinValue),
        ["Elong max + 1 wraps"] = (() => (long)(new Elong(long.MaxValue) + 1), long.MinValue),
        ["Elong ++ keeps 64 bits"] = (() => { Elong e = 1L << 40; e++; return (long)e; }, (1L << 40) + 1),
        ["Elong * wraps"] = (() => (long)(new Elong(1L << 32) * (1L << 32)), 0L),
        ["Elong / 0 is 0"] = (() => (long)(new Elong(9) / 0), 0L),
        ["Elong min / -1 is min"] = (() => (long)(new Elong(long.MinValue) / -1), long.MinValue),
        ["Elong / truncates toward zero"] = (() => (long)(new Elong(-9) / 4), -2L),
        ["Enlong ++ at max wraps"] = (() => { Enlong e = long.MaxValue; e++; return (long)e; }, long.MinValue),
        ["ESint ++ at max wraps"] = (() => { ESint e = int.MaxValue; e++; return (int)e; }, int.MinValue),
        ["EDint + wraps to a plain number"] = (() => new EDint(int.MaxValue) + 1, int.MinValue),
        ["EDint Op_Div by 0 stores 0"] = (() => { var e = new EDint(7); e.Op_Div(0); return (int)e; }, 0),
        ["EDint min / -1 is min"] = (() => new EDint(int.MinValue) / -1, int.MinValue),
        ["EDlong min Op_Div -1 is min"] = (() => new EDlong(long.MinValue).Op_Div(-1), long.MinValue),
        ["EDlong ++ at max wraps"] = (() => { var e = new EDlong(long.MaxValue); e++; return (long)e; }, long.MinValue),
        ["Edouble 1 / 0 is +infinity"] = (() => (double)(new Edouble(1.0) / 0.0), double.PositiveInfinity),
        ["Edouble 0 / 0 is NaN"] = (() => (double)(new Edouble(0.0) / 0.0), double.NaN),
        ["Edouble -1 / 0 is -infinity"] = (() => (double)(new Edouble(-1.0) / 0.0), double.NegativeInfinity),
        ["EDdouble / 0 is +infinity"] = (() => new EDdouble(2.0) / 0.0, double.PositiveInfinity),
        ["EDHdouble Op_Div 0 stores +infinity"] = (() => { var e = new EDHdouble(2.0); e.Op_Div(0.0); return (double)e; }, double.PositiveInfinity),
        ["Efloat ++ adds one"] = (() => { Efloat e = 1.5f; e++; return (float)e; }, 2.5f),
        ["Edouble NaN is not Equals NaN"] = (() => new Edouble(double.NaN).Equals(new Edouble(double.NaN)), false),
        ["Edouble NaN orders equal to NaN"] = (() => new Edouble(double.NaN).CompareTo(new Edouble(double.NaN)), 0),
        ["Efloat NaN orders below every value"] = (() => new Efloat(float.NaN).CompareTo(new Efloat(float.NegativeInfinity)), -1),
        ["EDdouble NaN is not Equals NaN"] = (() => new EDdouble(double.NaN).Equals(new EDdouble(double.NaN)), false),
        ["Eint ++ rebinds to a new instance"] = (() => { Eint a = 5; Eint b = a; b++; return (int)a; }, 5),
        ["EDint ++ changes the shared instance"] = (() => { EDint a = 5; EDint b = a; b++; return (int)a; }, 6),
        ["Elong == compares values"] = (() => new Elong(3) == new Elong(3), true),
        ["Efloat == compares references"] = (() => new Efloat(1f) == new Efloat(1f), false),
        ["EDint == compares references"] = (() => new EDint(1) == new EDint(1), false),
        ["Estring Equals is reference identity"] = (() => new Estring("a").Equals(new Estring("a")), false),
    };

    /// <summary>
    /// Passes only the names, because strings can be serialized and listed by the test runner as
    /// separate cases, which delegates cannot.
    /// </summary>
    public static TheoryData<string> Names() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Operator_rule(string rule)
    {
        var (actual, expected) = Cases[rule];
        // The boxed values are compared with Equals, under which NaN equals NaN, so the rule for 0
        // / 0 can pass.
        Assert.Equal(expected, actual());
    }
}
