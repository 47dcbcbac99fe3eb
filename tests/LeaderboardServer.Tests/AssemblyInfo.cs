// The game's client tests make hosts, which share engine statics: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
