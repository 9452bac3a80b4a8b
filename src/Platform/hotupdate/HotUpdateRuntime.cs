using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;
using Engine;

namespace PlatformStandIns;

/// <summary>
/// The hot-update run time on the desktop: it records the metadata images of the library assemblies
/// the logic needs (after checking each is a real .NET assembly image), loads logic assemblies from
/// bytes or by name, and finds and calls their static entry.
/// </summary>
/// <remarks>
/// The desktop run time executes everything by its own JIT, so a registered image is only checked and
/// recorded; what matters for the boot is that a damaged or foreign file is told apart from a good one.
/// What it records is kept per app (<see cref="EngineSetup.Part{T}"/>), so that tests in one process each have their own.
/// </remarks>
public static class HotUpdateRuntime
{
    sealed class State
    {
        public readonly Lock Gate = new();
        public readonly List<RegisteredMetadata> Registered = new();
        public readonly List<Assembly> Loaded = new();
        public bool CollectibleLoads;
    }

    static State App => EngineSetup.Current.Part<State>();

    /// <summary>Every image accepted so far, in registration order.</summary>
    public static IReadOnlyList<RegisteredMetadata> Registered
    {
        get
        {
            var app = App;
            lock (app.Gate)
                return app.Registered.ToArray();
        }
    }

    /// <summary>Every logic assembly loaded from bytes and not unloaded, in load order.</summary>
    public static IReadOnlyList<Assembly> LoadedFromBytes
    {
        get
        {
            var app = App;
            lock (app.Gate)
                return app.Loaded.ToArray();
        }
    }

    /// <summary>Checks that <paramref name="image"/> is a .NET assembly image and records it.</summary>
    public static MetadataResult RegisterMetadata(byte[]? image, MetadataMode mode)
    {
        if (!Enum.IsDefined(mode))
            return MetadataResult.UnknownMode;
        if (image is null || image.Length == 0)
            return MetadataResult.NoImage;

        AssemblyName name;
        try
        {
            // Read in place: the check is done before this call returns.
            using var pe = new PEReader(System.Runtime.InteropServices.ImmutableCollectionsMarshal.AsImmutableArray(image));
            if (!pe.HasMetadata)
                return MetadataResult.NotAnAssemblyImage;
            MetadataReader reader = pe.GetMetadataReader();
            if (!reader.IsAssembly)
                return MetadataResult.NotAnAssembly;
            name = reader.GetAssemblyDefinition().GetAssemblyName();
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidOperationException or ArgumentException)
        {
            return MetadataResult.NotAnAssemblyImage;
        }

        string simpleName = name.Name ?? "";
        var app = App;
        lock (app.Gate)
        {
            if (app.Registered.Any(r => string.Equals(r.AssemblyName, simpleName, StringComparison.Ordinal)))
                return MetadataResult.AlreadyRegistered;
            app.Registered.Add(new RegisteredMetadata(simpleName, name.Version ?? new Version(0, 0), image.Length, mode));
        }
        return MetadataResult.Success;
    }

    /// <summary>
    /// Whether <see cref="LoadAssembly(byte[])"/> loads into a collectible context, one that <see cref="Unload"/>
    /// can release; off by default. Set it before the boot where logic is replaced while running (a reload).
    /// </summary>
    /// <remarks>
    /// Code of a collectible context is never compiled at the quick tier: every method the logic's entry
    /// runs is compiled fully optimised, which costs a normal start some 14 ms.
    /// </remarks>
    public static bool CollectibleLoads
    {
        get => App.CollectibleLoads;
        set => App.CollectibleLoads = value;
    }

    /// <summary>Loads a logic assembly from its image, in a load context of its own, collectible as <see cref="CollectibleLoads"/> says.</summary>
    /// <exception cref="BadImageFormatException">The bytes are not a loadable assembly.</exception>
    public static Assembly LoadAssembly(byte[] image) => LoadAssembly(image, CollectibleLoads);

    /// <summary>
    /// Loads a logic assembly from its image, in a load context of its own. A collectible context's memory goes
    /// after <see cref="Unload"/> once nothing refers to the logic any more; any other stays for the process.
    /// </summary>
    /// <exception cref="BadImageFormatException">The bytes are not a loadable assembly.</exception>
    public static Assembly LoadAssembly(byte[] image, bool collectible)
    {
        ArgumentNullException.ThrowIfNull(image);
        // A context of its own for each load, so a later load of the same logic is a new assembly; a collectible
        // one holds executable memory of its own, so one that is never released is a leak per load.
        var context = new AssemblyLoadContext("HotUpdate logic " + Guid.NewGuid().ToString("N")[..8], collectible);
        Assembly assembly;
        try
        {
            assembly = context.LoadFromStream(new MemoryStream(image, writable: false));
        }
        catch
        {
            if (collectible)
                context.Unload();
            throw;
        }
        var app = App;
        lock (app.Gate)
            app.Loaded.Add(assembly);
        return assembly;
    }

    /// <summary>
    /// Unloads a logic assembly loaded from bytes: it leaves <see cref="LoadedFromBytes"/>, and a collectible load
    /// context goes once no object, type or running method of it is referred to (a context that is not collectible
    /// stays in memory, unused). False for any other assembly.
    /// </summary>
    public static bool Unload(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var app = App;
        lock (app.Gate)
        {
            if (!app.Loaded.Remove(assembly))
                return false;
        }
        if (AssemblyLoadContext.GetLoadContext(assembly) is { IsCollectible: true } context)
            context.Unload();
        return true;
    }

    /// <summary>Loads an assembly of the build by its simple name.</summary>
    /// <exception cref="FileNotFoundException">No such assembly.</exception>
    public static Assembly LoadAssembly(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return Assembly.Load(new AssemblyName(name));
    }

    /// <summary>The public static method <paramref name="methodName"/> of the type <paramref name="typeName"/>.</summary>
    /// <exception cref="TypeLoadException">The type is missing.</exception>
    /// <exception cref="MissingMethodException">The method is missing.</exception>
    public static MethodInfo FindStaticMethod(Assembly assembly, string typeName, string methodName)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Type type = assembly.GetType(typeName, throwOnError: false)
            ?? throw new TypeLoadException($"The assembly '{assembly.GetName().Name}' has no type '{typeName}'.");
        return type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Static)
            ?? throw new MissingMethodException(typeName, methodName);
    }

    /// <summary>Calls a static method; an exception of the method itself comes out unwrapped.</summary>
    public static object? InvokeStatic(MethodInfo method, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(method);
        return method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, arguments, null);
    }

    /// <summary>Forgets registrations and loads and turns <see cref="CollectibleLoads"/> off (for tests; loaded assemblies stay in memory).</summary>
    public static void Reset()
    {
        var app = App;
        lock (app.Gate)
        {
            app.Registered.Clear();
            app.Loaded.Clear();
            app.CollectibleLoads = false;
        }
    }
}
