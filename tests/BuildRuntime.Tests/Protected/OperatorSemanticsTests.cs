namespace BuildRuntime.Tests.Protected;

/// <summary>The operator rules that differ between the protected types, one row per rule.</summary>
public class OperatorSemanticsTests
{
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
    };

    public static TheoryData<string> Names() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Operator_rule(string rule)
    {
        var (actual, expected) = Cases[rule];
        Assert.Equal(expected, actual());
    }
}
