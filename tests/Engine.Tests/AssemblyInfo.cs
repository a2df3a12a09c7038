// Game services are single instances and the log is process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
