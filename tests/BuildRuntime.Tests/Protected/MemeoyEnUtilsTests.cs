/*
 * Tests the random and bit conversion helpers that MemeoyEnUtils and ThreadSafeRandom offer. The
 * single-threaded tests check ranges and exact bit patterns with fixed seeds. The threaded ones
 * hammer a generator from eight parallel loops and then count distinct draws, since a damaged
 * generator betrays itself by repeating values.
 */
namespace BuildRuntime.Tests.Protected;

public class MemeoyEnUtilsTests
{
    [Fact]
    public void Draws_stay_in_their_ranges()
    {
        var rand = new Random(7);
        for (int i = 0; i < 1000; i++)
        {
            // The upper bound is exclusive, so (-3, 4) yields -3 to 3, and the range 9 to 10 below
            // can yield only 9.
            int n = MemeoyEnUtils.Next(rand, -3, 4);
            Assert.InRange(n, -3, 3);
            Assert.InRange(MemeoyEnUtils.NextLong(rand, 1L << 50), 0, (1L << 50) - 1);
            // BitDecrement(1.0) is the largest double below 1, which makes the inclusive InRange
            // test an exclusive upper bound.
            Assert.InRange(MemeoyEnUtils.NextDouble(rand), 0.0, Math.BitDecrement(1.0));
        }
        Assert.Equal(9, MemeoyEnUtils.Next(rand, 9, 10));
    }

    [Fact]
    public void NextBytes_fills_the_array()
    {
        var bytes = new byte[64];
        MemeoyEnUtils.NextBytes(new Random(1), bytes);
        // A new array holds only zeros, so a non-zero byte shows that the call wrote to it.
        Assert.Contains(bytes, b => b != 0);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(long.MinValue)]                    // negative zero
    [InlineData(0x7FF0_0000_0000_0000L)]           // +infinity
    [InlineData(0x7FF0_0000_0000_0001L)]           // signalling NaN with payload
    [InlineData(unchecked((long)0xFFF8_0000_DEAD_BEEFUL))] // negative quiet NaN with payload
    [InlineData(0x3FB9_9999_9999_999AL)]           // 0.1
    public void Real_bit_patterns_round_trip_exactly(long bits)
    {
        double d = MemeoyEnUtils.ParseLongToDouble(bits);
        Assert.Equal(bits, MemeoyEnUtils.ParseDoubleToLong(d));
    }

    // An unlocked legacy generator shared by threads corrupts its state and starts returning zeros.
    [Fact]
    public void A_generator_shared_by_many_threads_keeps_drawing()
    {
        var rand = new Random(11);
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 20_000; i++)
                MemeoyEnUtils.Next(rand, 0, int.MaxValue);
        });

        var after = Enumerable.Range(0, 100).Select(_ => MemeoyEnUtils.Next(rand, 0, int.MaxValue)).Distinct().Count();
        // A generator stuck at zero would give one distinct value; the margin below 100 allows for
        // chance repeats.
        Assert.True(after > 90, $"only {after} distinct draws");
    }

    [Fact]
    public void ThreadSafeRandom_draws_non_negative_values_from_any_thread()
    {
        var seen = new System.Collections.Concurrent.ConcurrentBag<int>();
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 20_000; i++)
            {
                int n = ThreadSafeRandom.Next();
                // Keeps 20 draws per loop, 160 in all. Two loops drawing the same sequence would
                // leave at most 140 distinct values, below the limit of 150 checked at the end.
                if (i % 1000 == 0) seen.Add(n);
                Assert.InRange(n, 0, int.MaxValue - 1);
            }
        });

        Assert.True(seen.Distinct().Count() > 150);
        Assert.True(Enumerable.Range(0, 100).Select(_ => ThreadSafeRandom.Next()).Distinct().Count() > 90);
    }
}
