namespace TestSupport;

/// <summary>
/// Marks a test class or case that takes long: with <see cref="StartEarlyOrderer"/> as the assembly's collection
/// orderer, its collection is started before the others, so that it does not begin late and end the run last.
/// Most useful on a case in a collection of its own (<see cref="ParallelFactAttribute"/>, <see cref="WindowFactAttribute"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class StartEarlyAttribute : Attribute;
