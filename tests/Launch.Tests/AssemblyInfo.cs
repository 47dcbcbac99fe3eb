// Headless runs make hosts, which share engine statics: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
