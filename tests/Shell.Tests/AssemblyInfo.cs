// Test classes run side by side: each test builds its own world (the current one is kept per thread), and a
// world keeps its state (its managers, caches and counters) in its own services, so tests on different threads
// never meet; nothing the shell keeps is static.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
