// The engine's state is process-wide; tests step it one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
