// The game's class-level state and the engine's current runtime are process-wide: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
