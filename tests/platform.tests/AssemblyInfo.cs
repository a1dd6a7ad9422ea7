// The engine keeps every setting a test changes in that test's world, so the tests run in parallel.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
