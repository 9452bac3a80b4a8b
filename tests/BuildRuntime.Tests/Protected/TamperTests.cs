/*
 * Checks how protected numbers behave once their storage is damaged: a read gives zero and calls
 * MemoryModity.callback, and it does so again on the next read. Most tests build a value, install
 * a TamperProbe, damage the value through StoredWords or its group table, then compare the result
 * and the count. The callback is static, so the class joins the "tamper" collection, and tests
 * that set it by hand put it back in a finally block.
 */
namespace BuildRuntime.Tests.Protected;

[Collection("tamper")]
public class TamperTests
{
    [Theory]
    [MemberData(nameof(ProtectedKinds.StoredWordsOfEach), MemberType = typeof(ProtectedKinds))]
    public void Altering_any_stored_word_reads_zero_and_notifies_once_per_read(string type, string field)
    {
        var kind = ProtectedKinds.Named(type);
        object instance = ProtectedKinds.Make(kind);
        using var probe = new TamperProbe();

        // An intact read first, to show that the later zero and notification come from the
        // alteration alone.
        Assert.Equal(kind.Value(0), ProtectedKinds.Read(instance, kind.Plain));
        Assert.Equal(0, probe.Count);

        StoredWords.Alter(instance, field);

        Assert.Equal(kind.Zero, ProtectedKinds.Read(instance, kind.Plain));
        Assert.Equal(1, probe.Count);
        // ToString reads the value too, so it counts as a second failed read and moves the count
        // from 1 to 2.
        Assert.Equal(kind.Zero.ToString(), instance.ToString());
        Assert.Equal(2, probe.Count);
    }

    [Fact]
    public void Parameterless_integers_read_zero_and_notify_once_keys_exist()
    {
        _ = (new Eint(1), new Elong(1), new Enlong(1), new ESint(1)); // makes sure the keys exist
        // The array element is never given a constructed value, unlike the three cases that call
        // new. Together the four conversions account for the count of 4.
        var unassigned = new ESint[1];
        using var probe = new TamperProbe();

        Assert.Equal(0, (int)new Eint());
        Assert.Equal(0L, (long)new Elong());
        Assert.Equal(0L, (long)new Enlong());
        Assert.Equal(0, (int)unassigned[0]);
        Assert.Equal(4, probe.Count);
    }

    [Fact]
    public void Parameterless_reals_hold_zero_without_notification()
    {
        using var probe = new TamperProbe();

        Assert.Equal(0.0, (double)new Edouble());
        Assert.Equal(0f, (float)new Efloat());
        Assert.Equal(0, probe.Count);
    }

    [Fact]
    public void A_damaged_Edouble_logs_three_numbers_then_notifies()
    {
        // One list receives both the log message and the callback, so its order shows which came
        // first.
        var events = new List<string>();
        void OnMessage(string text, string stack, Engine.LogKind kind) => events.Add(kind + ":" + text);
        var saved = MemoryModity.callback;
        MemoryModity.callback = () => events.Add("notified");
        Engine.EngineConsole.MessageLogged += OnMessage;
        try
        {
            // Alter takes an object, so a struct passed here would be boxed and only the copy
            // changed. The read below can fail only if d itself was altered.
            var d = new Edouble(2.75);
            StoredWords.Alter(d, "m_meditor");

            Assert.Equal(0.0, (double)d);
        }
        finally
        {
            Engine.EngineConsole.MessageLogged -= OnMessage;
            MemoryModity.callback = saved;
        }

        Assert.Equal(2, events.Count);
        Assert.StartsWith("Error:", events[0]);
        // Once the "Error:" prefix is cut, a text of the form x|y|z splits into three parts, and
        // each must parse as a double.
        string[] numbers = events[0]["Error:".Length..].Split('|');
        Assert.Equal(3, numbers.Length);
        Assert.All(numbers, n => Assert.True(double.TryParse(n, out _), n));
        Assert.Equal("notified", events[1]);
    }

    [Theory]
    [InlineData("EDint", "EDIntGroupDict")]
    [InlineData("EDlong", "EDLongGroupDict")]
    [InlineData("EDdouble", "EDdoubleGroupDict")]
    [InlineData("EDbool", "EDboolGroupDict")]
    [InlineData("EDHdouble", null)]
    public void A_grouped_number_without_its_entry_reads_zero_and_notifies_once_per_read(string type, string? table)
    {
        var kind = ProtectedKinds.Named(type);
        object instance = Activator.CreateInstance(kind.Type, kind.Value(1))!;
        // EDHdouble hands out its own table through the instance; for the other types the table is
        // a public static field of MemeoyEnUtils, hence GetValue(null).
        var entries = (System.Collections.IDictionary)(table is null
            ? ((EDHdouble)instance).GetGroupDictByKey()
            : typeof(MemeoyEnUtils).GetField(table)!.GetValue(null)!);
        using var probe = new TamperProbe();

        entries.Remove(StoredWords.Get(instance, "uKey")!);

        Assert.Equal(kind.Zero, ProtectedKinds.Read(instance, kind.Plain));
        Assert.Equal(kind.Zero.ToString(), instance.ToString());
        Assert.Equal(2, probe.Count);
    }

    [Fact]
    public void An_altered_grouped_key_misses_its_entry()
    {
        var hd = new EDHdouble(4.5);
        var edint = new EDint(9);
        using var probe = new TamperProbe();

        // The entries stay in their tables under the old keys, so the altered key alone makes each
        // look-up miss.
        StoredWords.Alter(hd, "uKey");
        StoredWords.Alter(edint, "uKey");

        Assert.Equal(0.0, (double)hd);
        Assert.Equal(0, (int)edint);
        Assert.Equal(2, probe.Count);
    }

    [Fact]
    public void Without_a_callback_a_failed_read_is_silent()
    {
        var saved = MemoryModity.callback;
        MemoryModity.callback = null;
        try
        {
            var e = new Eint(77);
            StoredWords.Alter(e, "m_int");
            Assert.Equal(0, (int)e);
            Assert.True(new Eint(0) == e); // operators carry on with 0
        }
        finally
        {
            MemoryModity.callback = saved;
        }
    }
}
