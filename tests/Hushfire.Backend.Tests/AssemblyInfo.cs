// The end-to-end runs share the engine's process-wide runtime.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
