// The log, the script verbs and the host's current instance are process-wide: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
