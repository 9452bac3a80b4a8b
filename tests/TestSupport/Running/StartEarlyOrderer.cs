using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>
/// Orders the test collections as xunit does, except that the collections of classes and cases marked
/// <see cref="StartEarlyAttribute"/> come first: the runner starts collections in this order on a bounded number
/// of threads, so a long one left to the end would decide the whole run's time.
/// </summary>
public sealed class StartEarlyOrderer : ITestCollectionOrderer
{
    const string ClassCollectionPrefix = "Test collection for ";

    readonly DefaultTestCollectionOrderer usual = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        usual.OrderTestCollections(testCollections).OrderBy(c => StartsEarly(c) ? 0 : 1).ToList();

    static bool StartsEarly(ITestCollection collection)
    {
        if (collection.CollectionDefinition is IReflectionTypeInfo { Type: { } definition })
            return definition.IsDefined(typeof(StartEarlyAttribute));
        if ((collection.TestAssembly.Assembly as IReflectionAssemblyInfo)?.Assembly is not { } assembly)
            return false;

        // A class's own collection, or a case's (see ApartDiscoverer): named after the class, or the class and method.
        string name = collection.DisplayName;
        if (name.StartsWith(ClassCollectionPrefix, StringComparison.Ordinal))
            return assembly.GetType(name[ClassCollectionPrefix.Length..])?.IsDefined(typeof(StartEarlyAttribute)) == true;
        int row = name.IndexOf(" row ", StringComparison.Ordinal);
        string caseName = row < 0 ? name : name[..row];
        int dot = caseName.LastIndexOf('.');
        if (dot < 0 || assembly.GetType(caseName[..dot]) is not { } type)
            return false;
        return type.IsDefined(typeof(StartEarlyAttribute)) || type.GetMember(caseName[(dot + 1)..]).Any(m => m.IsDefined(typeof(StartEarlyAttribute)));
    }
}
