using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Logging;

/// <summary>Routine logging below both thresholds must cost no allocation and no I/O.</summary>
[MemoryDiagnoser]
public class TDebugBenchmarks
{
    const string Message = "player moved to (3, 4)";

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.EchoToStandardStreams = false;
        TDebug.LogLevel = TDebug.LogLevelType.ERROR;
        TDebug.OutLogLevel = TDebug.LogLevelType.ERROR;
    }

    [Benchmark(Baseline = true)]
    public void LogBelowThresholdFileOff() => TDebug.Log(Message);

    [Benchmark]
    public void TraceBelowThresholdFileOff() => TDebug.Trace(Message);
}

/// <summary>File output on, entry below the file threshold: initialised once, then nothing is cached.</summary>
[MemoryDiagnoser]
public class TDebugFileOnBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.EchoToStandardStreams = false;
        AppInfo.Configure(new AppConfig { PersistentDataPath = Path.Combine(Path.GetTempPath(), "tdebug-bench") });
        TDebug.mNeedOutput = true;
        TDebug.OutLogLevel = TDebug.LogLevelType.ERROR;
        TDebug.Log("init");
    }

    [Benchmark]
    public void LogBelowFileThreshold() => TDebug.Log("player moved to (3, 4)");
}
