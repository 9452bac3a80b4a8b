using Xunit.Sdk;

namespace TestSupport;

/// <summary>
/// A fact that opens a real window: it runs in a process of its own (the test assembly started again for this
/// one case) on a virtual display of its own, so that window cases run side by side. The test project's entry
/// point hands its arguments to <see cref="WindowCaseHost.Main"/>.
/// </summary>
[XunitTestCaseDiscoverer("TestSupport.ApartDiscoverer", "TestSupport")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute;

/// <summary>A theory whose every row runs as a <see cref="WindowFactAttribute"/> case.</summary>
[XunitTestCaseDiscoverer("TestSupport.ApartDiscoverer", "TestSupport")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute;
