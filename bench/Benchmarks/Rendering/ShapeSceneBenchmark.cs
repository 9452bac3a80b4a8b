using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Benchmarks.Rendering;

/// <summary>
/// The CPU side of the world pass for the gallery's debug scene (a 30 × 30 ground, 62 grid lines in one-unit
/// pieces, a sea plane and four boxes, about 10,000 triangles) through a perspective camera: every vertex
/// projected and the triangles behind the camera left out, as each frame does.
/// </summary>
[MemoryDiagnoser]
public class ShapeSceneBenchmark
{
    [GlobalSetup]
    public void Setup()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 1f / 60f });
        var canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
        new DebugPage().Build(UiRect.Create("page", canvas.Spatial).Owner);
        EngineRuntime.Step();
        var view = WorldSystem.Views.Single();
        if (view.IndexCount < 3 * 5000)
            throw new InvalidOperationException($"the scene drew only {view.IndexCount / 3} triangles");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.Shutdown();

    [Benchmark]
    public int WorldPass()
    {
        WorldSystem.RunPass();
        return WorldSystem.Views[0].IndexCount;
    }
}
