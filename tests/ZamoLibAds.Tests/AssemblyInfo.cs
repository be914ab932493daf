// The engine and the libraries keep process-wide state (main thread, stores, the bus): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
