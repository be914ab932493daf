// Each window test starts its own virtual display; xvfb-run -a races when two start at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
