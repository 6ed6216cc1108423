// Test classes run side by side: each test builds its own world (the current one is kept per thread), and
// nothing the shell keeps is static.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
