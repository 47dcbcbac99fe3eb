// Hosts share engine statics, so tests that make one must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
