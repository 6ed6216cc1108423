// Test classes run side by side: each test builds its own world, and everything the event library keeps (the
// sender, the store's writer and retry interval, the desktop services, the requests and their trusted
// certificate) belongs to a world; every store, collector and child program works in a folder of its own test.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
