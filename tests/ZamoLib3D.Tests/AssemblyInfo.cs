// The engine and the libraries keep process-wide state (one runtime, the log level): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
