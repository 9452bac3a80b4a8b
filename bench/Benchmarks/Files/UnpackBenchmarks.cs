/*
 * Compares two ways of unpacking one zip archive that is built in memory from a fixed seed. Each
 * extractor has its own folder under a uniquely named temporary root. Setup fills both folders
 * once, which gives the "over" methods an earlier unpacking to overwrite, while the "empty"
 * methods have the folders deleted before each iteration.
 */
using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Files;

/// <summary>
/// Unpacking a 20 MiB package of 320 files in nested folders (mostly deflated text, some stored
/// incompressible data) against the base library's extraction of the same bytes: into an empty
/// folder (as after a download, which clears the logic folder first) and over an earlier unpacking.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class UnpackBenchmarks
{
    const int FileCount = 320;
    const int TotalBytes = 20 << 20;

    byte[] package = [];
    string root = "";

    string Bcl => Path.Combine(root, "bcl");

    string Ours => Path.Combine(root, "ours");

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.EchoToStandardStreams = false;
        package = BuildPackage();
        root = Path.Combine(Path.GetTempPath(), "unpack-bench-" + Guid.NewGuid().ToString("N"));
        ZipFile.ExtractToDirectory(new MemoryStream(package), Bcl, overwriteFiles: true);
        FileBaseUtils.UnGzipDirectoryFile(package, Ours);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Only the two "empty" methods are targets. BenchmarkDotNet by default runs a method with an
    /// iteration setup once per iteration, so no call finds files left by the one before.
    /// </summary>
    [IterationSetup(Targets = [nameof(ExtractToDirectory), nameof(UnGzipDirectoryFile)])]
    public void EmptyTargets()
    {
        foreach (string dir in new[] { Bcl, Ours })
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("empty")]
    public void ExtractToDirectory() => ZipFile.ExtractToDirectory(new MemoryStream(package), Bcl, overwriteFiles: true);

    [Benchmark]
    [BenchmarkCategory("empty")]
    public void UnGzipDirectoryFile() => FileBaseUtils.UnGzipDirectoryFile(package, Ours);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("over")]
    public void ExtractToDirectoryOver() => ZipFile.ExtractToDirectory(new MemoryStream(package), Bcl, overwriteFiles: true);

    [Benchmark]
    [BenchmarkCategory("over")]
    public void UnGzipDirectoryFileOver() => FileBaseUtils.UnGzipDirectoryFile(package, Ours);

    static byte[] BuildPackage()
    {
        var rng = new Random(7);
        // Makes 400 short words, such as "w1eef" for i = 1 (7919 in hexadecimal).
        string[] words = Enumerable.Range(0, 400).Select(i => "w" + (i * 7919 % 100003).ToString("x")).ToArray();
        var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            // 20,971,520 / 320 = 65,536 bytes per file, with no remainder.
            int perFile = TotalBytes / FileCount;
            for (int i = 0; i < FileCount; i++)
            {
                // Every tenth file holds random bytes and is stored uncompressed: 32 files, 2 MiB
                // in all.
                bool stored = i % 10 == 0;
                // The two remainders give 40 folders of 8 files each; i = 13 becomes
                // pack5/sub3/file013.txt.
                string name = $"pack{i % 8}/sub{i % 5}/file{i:D3}.{(stored ? "bin" : "txt")}";
                byte[] data = new byte[perFile];
                if (stored)
                {
                    rng.NextBytes(data);
                }
                else
                {
                    // The last word may overshoot perFile by a few characters, which the 16 spare
                    // ones absorb without growing the builder.
                    var text = new StringBuilder(perFile + 16);
                    while (text.Length < perFile)
                        text.Append(words[rng.Next(words.Length)]).Append(rng.Next(10) == 0 ? '\n' : ' ');
                    // Cuts off the overshoot; ASCII takes one byte per character, so the text
                    // fills data exactly.
                    Encoding.ASCII.GetBytes(text.ToString(0, perFile), data);
                }
                ZipArchiveEntry entry = zip.CreateEntry(name, stored ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
                using Stream s = entry.Open();
                // The entry stream closes at the end of each pass, as an archive being created
                // allows only one open entry at a time.
                s.Write(data);
            }
        }
        // Must come after the using block, because disposing the archive writes the central
        // directory.
        return ms.ToArray();
    }
}
