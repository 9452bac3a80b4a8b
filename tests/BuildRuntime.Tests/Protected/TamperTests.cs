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

        Assert.Equal(kind.Value(0), ProtectedKinds.Read(instance, kind.Plain));
        Assert.Equal(0, probe.Count);

        StoredWords.Alter(instance, field);

        Assert.Equal(kind.Zero, ProtectedKinds.Read(instance, kind.Plain));
        Assert.Equal(1, probe.Count);
        Assert.Equal(kind.Zero.ToString(), instance.ToString());
        Assert.Equal(2, probe.Count);
    }

    [Fact]
    public void Parameterless_Eint_reads_zero_and_notifies_once_keys_exist()
    {
        _ = new Eint(1); // makes sure the keys exist
        using var probe = new TamperProbe();

        Assert.Equal(0, (int)new Eint());
        Assert.Equal(1, probe.Count);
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
