using System.Xml.Linq;
using TestSupport;

namespace HotUpdate.Tests;

/// <summary>The logic's project references what it compiles against, and that is the runtime libraries alone.</summary>
public class LogicReferencesTests
{
    // What a game's logic may be built on: the engine, the runtime libraries and the platform interfaces, never the
    // desktop stand-ins behind those interfaces.
    static readonly string[] RuntimeLibraries = ["BuildRuntime", "ContentFormat", "Engine", "MyGameUtils", "Platform"];

    [Fact]
    public void The_logic_references_each_library_it_uses_and_no_other()
    {
        var project = XDocument.Load(Path.Combine(RepositoryFiles.Root, "src", "HotUpdate", "HotUpdate.csproj"));
        var referenced = project.Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension((string)r.Attribute("Include")!))
            .Order(StringComparer.Ordinal);
        // The compiler keeps a reference in the assembly only when something of it is used.
        var used = typeof(GameLauncher).Assembly.GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(n => n != "netstandard" && n != "mscorlib" && !n.StartsWith("System", StringComparison.Ordinal) && !n.StartsWith("Microsoft", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

        Assert.Equal(RuntimeLibraries, referenced);
        Assert.Equal(RuntimeLibraries, used);
    }
}
