using System.Reflection;
using System.Runtime.Loader;

namespace BuildRuntime.Tests.Protected;

/// <summary>
/// A private copy of the runtime library in its own load context, so each test sees the
/// protected types before their process-wide keys exist.
/// </summary>
public sealed class FreshRuntime : IDisposable
{
    readonly AssemblyLoadContext context;
    readonly Assembly assembly;

    public FreshRuntime()
    {
        context = new AssemblyLoadContext("fresh-runtime", isCollectible: true);
        assembly = context.LoadFromAssemblyPath(typeof(Eint).Assembly.Location);
    }

    public Type Type(string name) => assembly.GetType(name, throwOnError: true)!;

    public object Construct(string type, object value) => Activator.CreateInstance(Type(type), value)!;

    public object ConstructEmpty(string type) => Activator.CreateInstance(Type(type))!;

    /// <summary>The implicit conversion of an instance to its plain type.</summary>
    public object? Read(object instance, Type plain)
    {
        MethodInfo op = instance.GetType().GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Single(m => m.Name == "op_Implicit" && m.ReturnType == plain);
        return op.Invoke(null, [instance]);
    }

    /// <summary>Sets this copy's tamper callback.</summary>
    public void SetCallback(Action? callback) =>
        Type("MemoryModity").GetField("callback")!.SetValue(null, callback);

    public void Dispose() => context.Unload();
}
