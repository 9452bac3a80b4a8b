using System.Reflection;
using System.Reflection.Emit;

namespace TestSupport;

/// <summary>Small logic assemblies made on the spot, each with one shape of the entry.</summary>
public static class LogicFixtures
{
    /// <summary>An assembly "HotUpdate" with <paramref name="typeName"/>.<paramref name="methodName"/>(<paramref name="parameter"/>), empty body.</summary>
    public static byte[] Assembly(string typeName = "GameLauncher", string methodName = "AddGameLauncher", Type? parameter = null,
        MethodAttributes access = MethodAttributes.Public | MethodAttributes.Static)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName("HotUpdate"), typeof(object).Assembly);
        ModuleBuilder module = builder.DefineDynamicModule("HotUpdate");
        TypeBuilder type = module.DefineType(typeName, TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
        MethodBuilder method = type.DefineMethod(methodName, access, typeof(void), [parameter ?? typeof(Engine.SceneObject)]);
        ILGenerator il = method.GetILGenerator();
        if ((access & MethodAttributes.Static) == 0)
            il.Emit(OpCodes.Nop);
        il.Emit(OpCodes.Ret);
        type.CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }

    /// <summary>An assembly "HotUpdate" whose entry GameLauncher.AddGameLauncher throws InvalidOperationException(<paramref name="message"/>).</summary>
    public static byte[] ThrowingEntry(string message)
    {
        var builder = new PersistedAssemblyBuilder(new AssemblyName("HotUpdate"), typeof(object).Assembly);
        TypeBuilder type = builder.DefineDynamicModule("HotUpdate").DefineType("GameLauncher", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
        ILGenerator il = type.DefineMethod("AddGameLauncher", MethodAttributes.Public | MethodAttributes.Static, typeof(void), [typeof(Engine.SceneObject)]).GetILGenerator();
        il.Emit(OpCodes.Ldstr, message);
        il.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
        il.Emit(OpCodes.Throw);
        type.CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }

    /// <summary>Logic files a player cannot start: what the content tool's check says, and the error the player's loader meets.</summary>
    public static TheoryData<string, byte[], string, string> Unstartable => new()
    {
        { "a text file", "localhost\n"u8.ToArray(), "not a .NET assembly", nameof(BadImageFormatException) },
        { "an assembly without GameLauncher", File.ReadAllBytes(typeof(Engine.SceneObject).Assembly.Location), "no type GameLauncher", nameof(TypeLoadException) },
        { "GameLauncher in a namespace", Assembly("Game.GameLauncher"), "no type GameLauncher", nameof(TypeLoadException) },
        { "no AddGameLauncher", Assembly(methodName: "Start"), "no method GameLauncher.AddGameLauncher", nameof(MissingMethodException) },
        { "an entry taking a text", Assembly(parameter: typeof(string)), "GameLauncher.AddGameLauncher is not public static with one Engine.SceneObject parameter", nameof(MissingMethodException) },
        { "an instance entry", Assembly(access: MethodAttributes.Public), "GameLauncher.AddGameLauncher is not public static with one Engine.SceneObject parameter", nameof(MissingMethodException) },
    };

    /// <summary>
    /// The names of <see cref="Unstartable"/>'s rows, for a theory: its rows then carry no assembly, which the test
    /// discovery would copy and hand on whole for every row.
    /// </summary>
    public static TheoryData<string> UnstartableNames => new(Unstartable.Select(row => (string)row[0]!));

    /// <summary>The <see cref="Unstartable"/> row named <paramref name="what"/>.</summary>
    public static (byte[] Logic, string Problem, string LoaderError) UnstartableCase(string what)
    {
        var row = Unstartable.Single(r => (string)r[0]! == what);
        return ((byte[])row[1]!, (string)row[2]!, (string)row[3]!);
    }
}
