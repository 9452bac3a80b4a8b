using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Engine;

/// <summary>One engine frame with 10,000 components that each have a per-frame hook.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    public const int ComponentCount = 10_000;

    sealed class Spinner : Component
    {
        public float Angle;

        protected override void OnFrame() => Angle += Clock.Delta;
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 1f / 60f });
        for (var i = 0; i < ComponentCount; i++)
            World.Create("spinner" + i).AddComponent<Spinner>();
        // Let every start run so the measured frames are steady state.
        EngineRuntime.Step();
    }

    [Benchmark]
    public void Frame() => EngineRuntime.Step();

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Shutdown();
}
