/*
 * Tests a text scrambler that is its own inverse: the same call with the same number both hides
 * and restores a string. The cases cover extreme numbers, non-Latin text and surrogate pairs, and
 * a contention test runs the first call on eight threads in a FreshCopy.
 */
namespace BuildRuntime.Tests.Crypto;

public class TClassExTests
{
    public static TheoryData<string, int> Cases => new()
    {
        { "", 5 },
        { "a", 5 },
        { "hello, world", 12345 },
        { "password", 0 },
        { "large key", 999_999_999 },
        { "negative key", -77 },
        { "smallest key", int.MinValue },
        { "largest key", int.MaxValue },
        { "汉字 and 😀 outside the basic plane", 42 },
        { new string('x', 200), 7 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Scrambling_twice_with_the_same_number_gives_the_text_back(string text, int m)
    {
        string scrambled = TClassEx.ToEncString(text, m);

        Assert.Equal(text.Length, scrambled.Length);
        // An empty text has nothing to change, so it is exempt from having to differ.
        if (text.Length > 0)
            Assert.NotEqual(text, scrambled);
        Assert.Equal(text, TClassEx.ToEncString(scrambled, m));
    }

    [Fact]
    public void Null_text_gives_the_empty_string()
    {
        Assert.Equal("", TClassEx.ToEncString(null, 3));
    }

    [Fact]
    public void A_different_number_gives_a_different_text()
    {
        Assert.NotEqual(TClassEx.ToEncString("same text", 1), TClassEx.ToEncString("same text", 2));
    }

    [Fact]
    public void Concurrent_first_calls_build_the_table_once_and_all_see_it_complete()
    {
        string expected = TClassEx.ToEncString("first use under contention", 99);
        // The race exists only while the statics are unset, so each round loads a new copy to get
        // another chance at it.
        for (int round = 0; round < 10; round++)
        {
            using var copy = new FreshCopy(typeof(TClassEx).Assembly);

            string[] results = FreshCopy.OnThreadsAtOnce(8,
                () => (string)copy.Call("TClassEx", "ToEncString", "first use under contention", 99)!);

            Assert.All(results, r => Assert.Equal(expected, r));
            Assert.Equal(1, copy.Field("TClassEx", "tableBuilds"));
        }
    }
}
