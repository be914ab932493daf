// The localisation service, the event bus and the engine keep process-wide state: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
