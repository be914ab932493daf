// The engine, the log level and the stores are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
