// each test starts its own X server and game process; one at a time keeps timings calm on a shared machine
[assembly: CollectionBehavior(DisableTestParallelization = true)]
