namespace BuildRuntime.Tests.Protected;

// Each first construction loads ten fresh copies of the library: the types are split over three classes, which
// xunit runs side by side (a class is a collection), instead of one after another.

/// <summary>Concurrent first construction in a fresh copy of the library, for the first third of the protected types.</summary>
public class ConcurrentFirstConstructionTests
{
    [Theory]
    [MemberData(nameof(ProtectedKinds.NamesPart), 0, 3, MemberType = typeof(ProtectedKinds))]
    public void Concurrent_first_construction_keeps_every_instance_readable(string type) =>
        FirstUseTests.Concurrent_first_construction_keeps_every_instance_readable(type);
}

/// <summary>The same, for the second third.</summary>
public class ConcurrentFirstConstructionSecondTests
{
    [Theory]
    [MemberData(nameof(ProtectedKinds.NamesPart), 1, 3, MemberType = typeof(ProtectedKinds))]
    public void Concurrent_first_construction_keeps_every_instance_readable(string type) =>
        FirstUseTests.Concurrent_first_construction_keeps_every_instance_readable(type);
}

/// <summary>The same, for the last third.</summary>
public class ConcurrentFirstConstructionThirdTests
{
    [Theory]
    [MemberData(nameof(ProtectedKinds.NamesPart), 2, 3, MemberType = typeof(ProtectedKinds))]
    public void Concurrent_first_construction_keeps_every_instance_readable(string type) =>
        FirstUseTests.Concurrent_first_construction_keeps_every_instance_readable(type);
}
