// The engine and the libraries keep process-wide state (log level, fonts, main thread): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
