// tests here point the user data folder (a process-wide variable) at their own temp folder
[assembly: CollectionBehavior(DisableTestParallelization = true)]
