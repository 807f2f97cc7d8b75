// The engine keeps process-wide state (scenes, time, managers), so tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
