using System.ComponentModel;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>
/// A case in a test collection of its own. A type of its own, because the runner writes a plain fact by its class
/// and method names only and reads it back into the class's usual collection.
/// </summary>
public sealed class ApartTestCase : XunitTestCase
{
    [EditorBrowsable(EditorBrowsableState.Never)]
    [Obsolete("Called by the de-serializer; should only be called by deriving classes for de-serialization purposes")]
    public ApartTestCase()
    {
    }

    public ApartTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod testMethod, object?[]? arguments = null)
        : base(diagnostics, display, displayOptions, testMethod, arguments!)
    {
    }
}
