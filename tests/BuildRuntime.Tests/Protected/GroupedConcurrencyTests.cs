/*
 * Stresses the grouped types and their shared tables with eight threads that construct, write and
 * read at the same time. A Five bundles one instance of each grouped type, all derived from a
 * single long, so one call can write or check the whole set. The threads start together at a
 * barrier, work on their own instances and also read a common set, and queue any misread. Once
 * they are joined, the main thread rechecks every instance, the tamper count and the uniqueness of
 * the keys.
 */
namespace BuildRuntime.Tests.Protected;

/// <summary>Grouped numbers made, written and read on eight threads at once.</summary>
[Collection("tamper")]
public class GroupedConcurrencyTests
{
    const int Threads = 8;
    const int PerThread = 1_500; // several chunks of every table per thread

    // One instance of each grouped type, its value written and read back as a long.
    sealed record Five(EDint I, EDlong L, EDdouble D, EDbool B, EDHdouble H)
    {
        public static Five Make(long v) => new((int)v, v << 20, v * 0.5, (v & 1) == 1, -v * 0.25);

        /// <summary>
        /// Writes into the existing instances, so their keys and table entries stay in use.
        /// </summary>
        public void Set(long v)
        {
            I.SetDValue((int)v);
            L.SetDValue(v << 20);
            D.SetDValue(v * 0.5);
            B.SetDValue((v & 1) == 1);
            H.SetDValue(-v * 0.25);
        }

        public bool Holds(long v) =>
            I.GetDValue() == (int)v && L.GetDValue() == v << 20 && D.GetDValue() == v * 0.5
            && B.GetDValue() == ((v & 1) == 1) && H.GetDValue() == -v * 0.25;

        public IEnumerable<(string Type, long Key)> Keys() =>
        [
            ("EDint", Key(I)), ("EDlong", Key(L)), ("EDdouble", Key(D)), ("EDbool", Key(B)), ("EDHdouble", Key(H)),
        ];

        static long Key(object o) => (long)StoredWords.Get(o, "uKey")!;
    }

    [Fact]
    public void Construction_writes_and_reads_on_eight_threads_keep_every_value_and_key()
    {
        using var probe = new TamperProbe();
        // Read by every thread throughout, written by none.
        Five[] shared = Enumerable.Range(0, 64).Select(i => Five.Make(i)).ToArray();
        var own = new List<(Five Made, long Last)>[Threads];
        // Misreads are queued rather than asserted, because an exception that leaves a raw thread
        // ends the whole process.
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var start = new Barrier(Threads);

        var threads = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            var mine = own[t] = new(PerThread);
            start.SignalAndWait();
            for (int i = 0; i < PerThread; i++)
            {
                // Gives each thread its own range of values, so a value leaked from another thread
                // shows up as a misread.
                long v = t * 1_000_000L + i;
                var made = Five.Make(v);
                if (!made.Holds(v)) failures.Enqueue($"thread {t}: new instance {i} misread");
                made.Set(v + 7);
                // The add and the reduce cancel out, so v + 7 is still the expected value.
                made.I.Op_Add(1);
                made.I.Op_Reduce(1);
                if (!made.Holds(v + 7)) failures.Enqueue($"thread {t}: instance {i} misread after writes");
                mine.Add((made, v + 7));
                // 7 and 64 share no factor, so each thread visits all 64 shared instances in every
                // 64 passes; thread 2 at i = 10 reads 72 % 64 = 8.
                int s = (i * 7 + t) % shared.Length;
                if (!shared[s].Holds(s)) failures.Enqueue($"thread {t}: shared instance {s} misread");
                // Earlier instances of this thread, now in chunks that other threads may be growing past.
                var (earlier, last) = mine[i / 2];
                if (!earlier.Holds(last)) failures.Enqueue($"thread {t}: own instance {i / 2} misread");
            }
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());

        Assert.Empty(failures);
        Assert.All(own.SelectMany(o => o), p => Assert.True(p.Made.Holds(p.Last)));
        Assert.Equal(0, probe.Count);
        // Keys are compared together with their type name, since different types may hand out
        // equal numbers.
        var keys = own.SelectMany(o => o).SelectMany(p => p.Made.Keys()).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }
}
