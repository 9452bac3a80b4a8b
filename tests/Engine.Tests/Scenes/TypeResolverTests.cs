using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;

namespace Engine.Tests.Scenes;

/// <summary>
/// Names in scene files find their types among the loaded assemblies: an assembly that stays wins over copies of
/// logic loaded into collectible contexts, and among those the newest (a reload's) wins and is not kept by the cache.
/// </summary>
public sealed class TypeResolverTests
{
    // An assembly of its own name with one public class, so the test's names meet nothing else.
    static byte[] AssemblyWith(string assemblyName, string typeName)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName(assemblyName), typeof(object).Assembly);
        builder.DefineDynamicModule(assemblyName).DefineType(typeName, TypeAttributes.Public | TypeAttributes.Class).CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }

    static Assembly Load(byte[] image, bool collectible) =>
        new AssemblyLoadContext("type-resolver-test", collectible).LoadFromStream(new MemoryStream(image));

    [Fact]
    public void The_newest_collectible_copy_defines_a_name_and_is_not_cached()
    {
        string name = "ReloadedLogic" + Guid.NewGuid().ToString("N");
        byte[] image = AssemblyWith(name, name + ".Screen");
        var first = Load(image, collectible: true);
        Assert.Same(first, TypeResolver.Find(name + ".Screen")!.Assembly);

        var second = Load(image, collectible: true);
        Assert.Same(second, TypeResolver.Find(name + ".Screen")!.Assembly);
    }

    [Fact]
    public void An_assembly_that_stays_wins_over_collectible_copies_loaded_after_it()
    {
        string name = "StayingLogic" + Guid.NewGuid().ToString("N");
        byte[] image = AssemblyWith(name, name + ".Screen");
        var staying = Load(image, collectible: false);
        Load(image, collectible: true);

        Assert.Same(staying, TypeResolver.Find(name + ".Screen")!.Assembly);
    }
}
