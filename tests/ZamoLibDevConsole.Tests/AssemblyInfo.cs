// The engine, the log level and the console's singletons are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
