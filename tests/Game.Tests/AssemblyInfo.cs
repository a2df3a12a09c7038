// Each test runs its own host; the fronts find the run bound to the test, so tests run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
