// The log is process-wide: the log-file tests read what it wrote, one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
