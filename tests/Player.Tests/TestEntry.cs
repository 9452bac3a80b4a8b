using TestSupport;

// The long cases first: see StartEarlyOrderer.
[assembly: TestCollectionOrderer("TestSupport.StartEarlyOrderer", "TestSupport")]

namespace Player.Tests;

/// <summary>Started by a window case to run that one case in a process of its own.</summary>
public static class TestEntry
{
    public static int Main(string[] args) => TestSupport.WindowCaseHost.Main(args);
}
