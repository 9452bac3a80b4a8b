using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine.Text;

namespace Benchmarks.UI;

/// <summary>
/// Text metrics from font files, as headless runs and the window use them: reading the two faces
/// the set-up installs (DejaVu Sans and WenQuanYi Micro Hei) with the Chinese coverage check done at
/// start, and measuring the logic's title with a warm chain.
/// </summary>
[MemoryDiagnoser]
public class FontChainBenchmark
{
    const string Title = "游戏逻辑已启动 · HotUpdate logic v2 (hot update)";

    string latin = "";
    string chinese = "";
    FontChain chain = FontChain.Empty;

    [GlobalSetup]
    public void Setup()
    {
        latin = Find("DejaVu Sans");
        chinese = Find("WenQuanYi Micro Hei");
        chain = new FontChain([new(FontFace.Load(latin), "bench"), new(FontFace.Load(chinese), "bench")]);
        chain.Measure(Title, 24f);
    }

    static string Find(string family)
    {
        var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-f", "%{file}", family })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("fc-match did not start; run scripts/setup.sh.");
        var file = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        return File.Exists(file) ? file : throw new InvalidOperationException($"No font file for {family}; run scripts/setup.sh.");
    }

    [Benchmark]
    public float ReadFacesAndCheckCoverage() =>
        FontFace.Load(latin).Coverage(0x21, 0x7E) + FontFace.Load(chinese).Coverage(0x4E00, 0x9FA5);

    [Benchmark]
    public float MeasureTitle() => chain.Measure(Title, 24f).X;
}
