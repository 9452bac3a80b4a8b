/*
 * Runs one test case in a child process and turns its result into an exit code: 0 for a pass, 1
 * for a failure with a JSON report, 2 for wrong arguments. Main runs the optional preparation,
 * opens the display and blocks on RunCase, which finds the type and method by reflection, builds
 * the constructor arguments and invokes the method. Only a row index crosses the command line, so
 * CaseRows must give the rows here in the order the parent counted them.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using Xunit.Abstractions;

namespace TestSupport;

/// <summary>
/// The entry point of a test assembly with window cases: started by <see cref="WindowCaseProcess"/>, it opens a
/// virtual display of its own, runs the one case it is named (constructor, method, disposal) and reports a failure
/// in the file it is given.
/// </summary>
public static class WindowCaseHost
{
    public static int Main(string[] args) => Main(args, prepare: null);

    /// <summary>
    /// As <see cref="Main(string[])"/>; <paramref name="prepare"/> starts, before the display is started and waited
    /// for, work that every case of the assembly does and that needs no display (such as building the font chain).
    /// </summary>
    public static int Main(string[] args, Action? prepare)
    {
        // Exactly five arguments, in the order WindowCaseProcess.RunAlone adds them; change both
        // together.
        if (args is not [WindowCaseProcess.Verb, var typeName, var methodName, var rowText, var report])
        {
            Console.Error.WriteLine("This is a test assembly: run it with dotnet test.");
            return 2;
        }

        try
        {
            prepare?.Invoke();
            using var display = new VirtualDisplay();
            // Blocking here keeps the display open until the case and its disposals end.
            RunCase(typeName, methodName, int.Parse(rowText, CultureInfo.InvariantCulture)).GetAwaiter().GetResult();
            return 0;
        }
        catch (Exception e)
        {
            // RunCase strips one reflection wrapper at most; the loop removes what is left, so the
            // report names the underlying exception.
            while (e is TargetInvocationException { InnerException: { } inner })
                e = inner;
            File.WriteAllText(report, JsonSerializer.Serialize(new CaseFailure(e.GetType().FullName ?? e.GetType().Name, e.Message, e.StackTrace ?? "")));
            return 1;
        }
    }

    static async Task RunCase(string typeName, string methodName, int row)
    {
        var assembly = Assembly.GetEntryAssembly() ?? throw new InvalidOperationException("No entry assembly.");
        var type = assembly.GetType(typeName, throwOnError: true)!;
        var method = type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)
            ?? throw new MissingMethodException(typeName, methodName);
        // A negative row means a case without arguments; row 0 is the first row of data.
        var arguments = row < 0 ? [] : Convert(CaseRows.Of(method)[row], method.GetParameters());

        var fixtures = new List<object>();
        object? instance = null;
        try
        {
            if (!method.IsStatic)
            {
                // Single throws unless the class has exactly one public constructor.
                var constructor = type.GetConstructors().Single();
                var parameters = constructor.GetParameters().Select(p => Fixture(p.ParameterType)).ToArray();
                fixtures.AddRange(parameters);
                instance = constructor.Invoke(parameters);
            }

            if (method.Invoke(instance, arguments) is Task task)
                await task;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Rethrows the inner exception with its stack trace kept, since the report carries
            // that trace.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        finally
        {
            // The instance goes before its fixtures, which it may still use while disposing;
            // asynchronous disposal wins if it offers both.
            if (instance is IAsyncDisposable asyncDisposable)
                await asyncDisposable.DisposeAsync();
            else if (instance is IDisposable disposable)
                disposable.Dispose();
            foreach (var fixture in fixtures)
                (fixture as IDisposable)?.Dispose();
        }
    }

    static object Fixture(Type type) =>
        type == typeof(ITestOutputHelper) ? new ConsoleOutput() : Activator.CreateInstance(type)!;

    static object?[] Convert(object?[] row, ParameterInfo[] parameters)
    {
        var converted = new object?[row.Length];
        for (var i = 0; i < row.Length; i++)
        {
            // ChangeType cannot produce a Nullable, so its underlying type is the target: an int 5
            // for a double? parameter becomes the double 5.
            var target = Nullable.GetUnderlyingType(parameters[i].ParameterType) ?? parameters[i].ParameterType;
            // The enum arm must precede IConvertible, because ChangeType cannot turn an integer
            // into an enum.
            converted[i] = row[i] switch
            {
                null => null,
                var v when target.IsInstanceOfType(v) => v,
                var v when target.IsEnum => Enum.ToObject(target, v),
                IConvertible v => System.Convert.ChangeType(v, target, CultureInfo.InvariantCulture),
                var v => v,
            };
        }

        return converted;
    }

    /// <summary>
    /// The parent redirects this process's console, so lines written here end up in the case's
    /// output.
    /// </summary>
    sealed class ConsoleOutput : ITestOutputHelper
    {
        public void WriteLine(string message) => Console.WriteLine(message);

        public void WriteLine(string format, params object[] args) => Console.WriteLine(format, args);
    }
}
