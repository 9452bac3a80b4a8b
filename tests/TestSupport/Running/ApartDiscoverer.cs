using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>
/// Makes a case (a theory: a case a row) in a test collection of its own, so that xunit runs it in parallel
/// with every other collection; window cases also run in a process of their own.
/// </summary>
public sealed class ApartDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        var display = discoveryOptions.MethodDisplayOrDefault();
        var displayOptions = discoveryOptions.MethodDisplayOptionsOrDefault();
        var attribute = (factAttribute as IReflectionAttributeInfo)?.Attribute;
        bool window = attribute is WindowFactAttribute or WindowTheoryAttribute;
        if (!string.IsNullOrEmpty(factAttribute.GetNamedArgument<string>(nameof(FactAttribute.Skip))))
        {
            yield return new XunitTestCase(diagnostics, display, displayOptions, testMethod);
            yield break;
        }

        if (attribute is not TheoryAttribute)
        {
            var apart = Apart(testMethod, -1);
            yield return window ? new WindowTestCase(diagnostics, display, displayOptions, apart, -1, null) : new ApartTestCase(diagnostics, display, displayOptions, apart);
            yield break;
        }

        var rows = CaseRows.Of(testMethod.Method.ToRuntimeMethod());
        if (rows.Count == 0)
        {
            yield return new ExecutionErrorTestCase(diagnostics, display, displayOptions, testMethod, $"The theory {testMethod.Method.Name} has no data rows.");
            yield break;
        }

        for (var i = 0; i < rows.Count; i++)
        {
            var apart = Apart(testMethod, i);
            yield return window ? new WindowTestCase(diagnostics, display, displayOptions, apart, i, rows[i]) : new ApartTestCase(diagnostics, display, displayOptions, apart, rows[i]);
        }
    }

    static TestMethod Apart(ITestMethod method, int row)
    {
        var type = method.TestClass;
        var name = $"{type.Class.Name}.{method.Method.Name}" + (row >= 0 ? $" row {row}" : "");
        var collection = new TestCollection(type.TestCollection.TestAssembly, null, name);
        return new TestMethod(new TestClass(collection, type.Class), method.Method);
    }
}

/// <summary>The data rows of a theory, in the order its data attributes give them.</summary>
public static class CaseRows
{
    public static IReadOnlyList<object?[]> Of(MethodInfo method) =>
        method.GetCustomAttributes<DataAttribute>().SelectMany(a => a.GetData(method)).ToList();
}
