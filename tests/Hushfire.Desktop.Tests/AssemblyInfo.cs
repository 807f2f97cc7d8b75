// One window per process and static engine state: tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
