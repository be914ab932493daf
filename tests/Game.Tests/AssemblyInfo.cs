// The engine keeps process-wide state (one runtime at a time): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
