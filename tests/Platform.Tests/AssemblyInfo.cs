// Each test hands its own loggers in, or hears only the lines of its own context: tests run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
