/*
 * Stands in for xunit's own in-process run of a case: RunAsync has WindowCaseProcess run it in a
 * child and translates the outcome into the messages and summary the runner expects. The row index
 * travels with the case through Serialize and Deserialize, because the child needs it to find the
 * arguments again.
 */
using System.ComponentModel;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestSupport;

/// <summary>A window case: the parent starts the test assembly again for it and reports what that process found.</summary>
public sealed class WindowTestCase : XunitTestCase
{
    /// <summary>
    /// Index into the method's data rows, passed on to WindowCaseHost, where a negative value means
    /// no arguments.
    /// </summary>
    int row;

    [EditorBrowsable(EditorBrowsableState.Never)]
    [Obsolete("Called by the de-serializer; should only be called by deriving classes for de-serialization purposes")]
    public WindowTestCase()
    {
    }

    public WindowTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod testMethod, int row, object?[]? arguments)
        : base(diagnostics, display, displayOptions, testMethod, arguments!) => this.row = row;

    public override void Serialize(IXunitSerializationInfo data)
    {
        base.Serialize(data);
        // Without this entry a case read back would hold row 0, whichever row it was made for;
        // Deserialize must use the same key.
        data.AddValue("Row", row);
    }

    public override void Deserialize(IXunitSerializationInfo data)
    {
        base.Deserialize(data);
        row = data.GetValue<int>("Row");
    }

    public override async Task<RunSummary> RunAsync(IMessageSink diagnosticMessageSink, IMessageBus messageBus, object[] constructorArguments, ExceptionAggregator aggregator, CancellationTokenSource cancellationTokenSource)
    {
        // A skipped case takes xunit's usual path and starts no process.
        if (!string.IsNullOrEmpty(SkipReason))
            return await base.RunAsync(diagnosticMessageSink, messageBus, constructorArguments, aggregator, cancellationTokenSource);

        var test = new XunitTest(this, DisplayName);
        var summary = new RunSummary { Total = 1 };
        // QueueMessage returns false when the runner wants to stop.
        if (!messageBus.QueueMessage(new TestCaseStarting(this)) || !messageBus.QueueMessage(new TestStarting(test)))
            cancellationTokenSource.Cancel();

        var outcome = await WindowCaseProcess.RunAsync(TestMethod.TestClass.Class.ToRuntimeType(), TestMethod.Method.Name, row, cancellationTokenSource.Token);
        // Counted from after a slot was taken, so waiting for other window cases is left out.
        summary.Time = outcome.Seconds;
        if (outcome.Failure is { } f)
        {
            summary.Failed = 1;
            // The arrays run in parallel, one entry per exception; -1 marks one without a parent.
            messageBus.QueueMessage(new TestFailed(test, summary.Time, outcome.Output, [f.Type], [f.Message], [f.Stack], [-1]));
        }
        else
            messageBus.QueueMessage(new TestPassed(test, summary.Time, outcome.Output));

        messageBus.QueueMessage(new TestFinished(test, summary.Time, outcome.Output));
        messageBus.QueueMessage(new TestCaseFinished(this, summary.Time, summary.Total, summary.Failed, summary.Skipped));
        return summary;
    }
}
