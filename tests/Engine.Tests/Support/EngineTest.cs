using TestSupport;

namespace Engine.Tests.Support;

/// <summary>The shared engine fixture with the probes' log cleared.</summary>
public abstract class EngineTest : EngineFixture
{
    protected EngineTest() => Probe.Log.Clear();
}
