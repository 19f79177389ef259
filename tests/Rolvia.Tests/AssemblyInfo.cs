// Tests share process-wide state (data folder override, prefs store, log sinks), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
