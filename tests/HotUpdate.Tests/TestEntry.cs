using Engine.Desktop;
using TestSupport;

// The long cases first: see StartEarlyOrderer.
[assembly: TestCollectionOrderer("TestSupport.StartEarlyOrderer", "TestSupport")]

namespace HotUpdate.Tests;

/// <summary>Started by a window case to run that one case in a process of its own.</summary>
public static class TestEntry
{
    // Every case draws with the machine's default font chain: fontconfig is asked while the display starts.
    public static int Main(string[] args) => WindowCaseHost.Main(args, static () => DesktopHost.PrepareFonts(null));
}
