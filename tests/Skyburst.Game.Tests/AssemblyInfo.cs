// The game's class-wide Instance slots and events are static: tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
