// Test classes run side by side: a run in this process gets its settings (never the process's environment) and
// its output writers as arguments, and a run in a child process gets a home and data folder of its own.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
