// Test classes run side by side: each window test starts a virtual display of its own and opens its window in a
// child process with its own data folder, and the in-process tests build their own worlds.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
