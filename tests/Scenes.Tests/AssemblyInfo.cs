// The engine keeps one current world per thread; tests that build worlds must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
