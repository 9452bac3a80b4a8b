using Xunit.Sdk;

namespace TestSupport;

/// <summary>
/// A fact in a test collection of its own, so that it runs beside the other cases of its class instead of after them.
/// For cases that spend their time waiting on processes or sockets of their own.
/// </summary>
[XunitTestCaseDiscoverer("TestSupport.ApartDiscoverer", "TestSupport")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class ParallelFactAttribute : FactAttribute;

/// <summary>A theory whose every row is a case in a test collection of its own (see <see cref="ParallelFactAttribute"/>).</summary>
[XunitTestCaseDiscoverer("TestSupport.ApartDiscoverer", "TestSupport")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class ParallelTheoryAttribute : TheoryAttribute;
