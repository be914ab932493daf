// engine state is static: tests that boot it must not run side by side
[assembly: CollectionBehavior(DisableTestParallelization = true)]
