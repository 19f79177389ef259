// Game code keeps process-wide state (the current engine, class-level fields), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
