// Test classes run side by side: each test builds its own world, and a world keeps its state (its managers,
// caches and counters) in its own services, so tests on different threads never meet.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
