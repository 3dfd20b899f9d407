// The log is one static stream: tests that read it must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
