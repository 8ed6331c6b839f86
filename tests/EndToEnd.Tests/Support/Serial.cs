// Each test runs a window and a server of its own on a shared, busy machine: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
