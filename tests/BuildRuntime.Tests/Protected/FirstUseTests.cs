/*
 * Checks what happens when protected types are used for the first time, which a process can see
 * only once per loaded copy of the library. Each test therefore loads its own FreshRuntime and
 * reaches the types by name and reflection, since types of another load context are not the ones
 * this project compiles against. The two concurrent tests line eight threads up on a barrier, join
 * them and only then check the results. The tamper callback of the loaded copy serves as a counter
 * of failed checks.
 */
namespace BuildRuntime.Tests.Protected;

/// <summary>First use of each type in a fresh copy of the library: keys drawn once, under contention too.</summary>
public class FirstUseTests
{
    const int Threads = 8;
    const int PerThread = 25;

    /// <summary>Run by <see cref="ConcurrentFirstConstructionTests"/> and its siblings, a third of the types each.</summary>
    internal static void Concurrent_first_construction_keeps_every_instance_readable(string type)
    {
        // Only the name, the plain type and the sample values are taken from this entry; the
        // instances come from the fresh copy.
        var kind = ProtectedKinds.Named(type);
        // The race for the keys happens once per loaded copy, so every round loads a new one.
        for (int round = 0; round < 10; round++)
        {
            using var runtime = new FreshRuntime();
            int notified = 0;
            runtime.SetCallback(() => Interlocked.Increment(ref notified));

            var made = new object[Threads, PerThread];
            using var start = new Barrier(Threads);
            var threads = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
            {
                // Releases all threads together, so that their first constructions overlap.
                start.SignalAndWait();
                for (int i = 0; i < PerThread; i++)
                    made[t, i] = runtime.Construct(kind.Type.FullName!, kind.Value(t * PerThread + i));
            })).ToList();
            threads.ForEach(th => th.Start());
            threads.ForEach(th => th.Join());

            for (int t = 0; t < Threads; t++)
                for (int i = 0; i < PerThread; i++)
                    Assert.Equal(kind.Value(t * PerThread + i), runtime.Read(made[t, i], kind.Plain));
            Assert.Equal(0, notified);
        }
    }

    [Theory]
    [InlineData("Eint", typeof(int), 0)]
    [InlineData("Elong", typeof(long), 0L)]
    [InlineData("Enlong", typeof(long), 0L)]
    [InlineData("ESint", typeof(int), 0)]
    public void Parameterless_instance_reads_zero_silently_until_keys_exist(string type, Type plain, object zero)
    {
        using var runtime = new FreshRuntime();
        int notified = 0;
        runtime.SetCallback(() => notified++);
        object empty = Activator.CreateInstance(runtime.Type(type))!; // for ESint: the default value

        Assert.Equal(zero, runtime.Read(empty, plain));
        Assert.Equal(0, notified);

        // This first real value creates the keys; from here on, reading an instance that was never
        // given a value calls the callback once per read.
        runtime.Construct(type, Convert.ChangeType(1, plain));

        Assert.Equal(zero, runtime.Read(empty, plain));
        Assert.Equal(1, notified);
        Assert.Equal(zero, runtime.Read(Activator.CreateInstance(runtime.Type(type))!, plain));
        Assert.Equal(2, notified);
    }

    [Theory]
    [InlineData("EDint", "EDIntGroupDict")]
    [InlineData("EDlong", "EDLongGroupDict")]
    [InlineData("EDdouble", "EDdoubleGroupDict")]
    [InlineData("EDbool", "EDboolGroupDict")]
    [InlineData("EDHdouble", "EDHdoubleGroupDict", "EDHdoubleGroupDict2", "EDHdoubleGroupDict3")]
    public void Grouped_keys_are_unique_and_rising_under_concurrent_construction(string type, params string[] tables)
    {
        using var runtime = new FreshRuntime();
        var keys = new long[Threads][];
        using var start = new Barrier(Threads);
        var threads = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            keys[t] = new long[200];
            start.SignalAndWait();
            for (int i = 0; i < 200; i++)
                keys[t][i] = (long)StoredWords.Get(runtime.ConstructEmpty(type), "uKey")!;
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());

        // Pairs each key with its successor: 3, 5, 9 gives (3, 5) and (5, 9). The order holds
        // within one thread; between threads only uniqueness is required.
        Assert.All(keys, own => Assert.True(own.Zip(own.Skip(1)).All(p => p.First < p.Second)));
        Assert.Equal(Threads * 200, keys.SelectMany(k => k).Distinct().Count());
        var utils = runtime.Type("MemeoyEnUtils");
        // The entries are summed because a type may spread its instances over several tables; 8 *
        // 200 constructions must leave 1600 entries in total.
        int entries = tables.Sum(t => ((System.Collections.ICollection)utils.GetField(t)!.GetValue(null)!).Count);
        Assert.Equal(Threads * 200, entries);
    }
}
