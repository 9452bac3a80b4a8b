/*
 * Loads a second copy of an assembly from its file into a collectible load context and reaches its
 * static members by reflection, so a test can watch first-use initialisation apart from the
 * statics of the copy already loaded. Types go by name because the copy's types differ in identity
 * from the compile-time ones. Call, Field and SetField all resolve through Type, and must be used
 * before Dispose.
 */
using System.Reflection;
using System.Runtime.Loader;

namespace BuildRuntime.Tests.Crypto;

/// <summary>A private copy of an assembly in its own load context, so its statics start unset.</summary>
public sealed class FreshCopy : IDisposable
{
    const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static;

    readonly AssemblyLoadContext context;
    readonly Assembly assembly;

    public FreshCopy(Assembly original)
    {
        context = new AssemblyLoadContext("fresh-" + original.GetName().Name, isCollectible: true);
        assembly = context.LoadFromAssemblyPath(original.Location);
    }

    public Type Type(string name) => assembly.GetType(name, throwOnError: true)!;

    public object? Call(string type, string method, params object?[] args)
    {
        // The overload is picked by the runtime types of the arguments, so a null argument fails
        // here, before any lookup.
        Type[] argTypes = args.Select(a => a!.GetType()).ToArray();
        MethodInfo m = Type(type).GetMethod(method, Statics, argTypes)
            ?? throw new MissingMethodException(type, method);
        try
        {
            return m.Invoke(null, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Unwrapped so that a test can assert on the exception the method itself threw, not on
            // the reflection wrapper.
            throw e.InnerException;
        }
    }

    public object? Field(string type, string field) =>
        (Type(type).GetField(field, Statics) ?? throw new MissingFieldException(type, field)).GetValue(null);

    /// <summary>Sets a static field, or a static property (a setting the library keeps per app behind a static door).</summary>
    public void SetField(string type, string field, object? value)
    {
        if (Type(type).GetField(field, Statics) is { } f)
            f.SetValue(null, value);
        else
            (Type(type).GetProperty(field, Statics) ?? throw new MissingFieldException(type, field)).SetValue(null, value);
    }

    /// <summary>Runs <paramref name="call"/> on several threads released together; returns their results.</summary>
    public static T[] OnThreadsAtOnce<T>(int threads, Func<T> call)
    {
        var results = new T[threads];
        var errors = new Exception?[threads];
        // Holds each thread until all have arrived, so the calls overlap as closely as possible.
        using var start = new Barrier(threads);
        var started = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            // An exception escaping a thread would end the process, so it is kept in the thread's
            // own slot; separate slots need no lock.
            try { results[t] = call(); }
            catch (Exception e) { errors[t] = e; }
        })).ToList();
        started.ForEach(th => th.Start());
        started.ForEach(th => th.Join());
        Exception? failed = errors.FirstOrDefault(e => e is not null);
        if (failed is not null)
            throw new AggregateException(failed);
        return results;
    }

    public void Dispose() => context.Unload();
}
