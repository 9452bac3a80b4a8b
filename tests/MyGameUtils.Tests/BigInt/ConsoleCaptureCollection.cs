namespace MyGameUtils.Tests.BigInt;

/// <summary>
/// Tests that read the console event run alone: while an engine runs elsewhere in the process,
/// messages from other threads are queued for its frames instead of reaching the handler.
/// </summary>
[CollectionDefinition("console capture", DisableParallelization = true)]
public class ConsoleCaptureCollection
{
}
